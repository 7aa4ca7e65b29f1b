using Clearround.Platform;

namespace Clearround.Game.Showcase;

/// <summary>A script kept on scene objects whose start and every-frame hooks do nothing.</summary>
public sealed class Rotate : Behaviour
{
    public override void Start()
    {
    }

    public override void Update()
    {
    }
}
