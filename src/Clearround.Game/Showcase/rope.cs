using Clearround.Platform;

namespace Clearround.Game.Showcase;

#pragma warning disable CS8981 // the script keeps its lower-case name

/// <summary>A script kept on scene objects that does nothing every frame.</summary>
public sealed class rope : Behaviour
{
    public override void Update()
    {
    }
}
