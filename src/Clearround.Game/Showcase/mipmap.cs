using Clearround.Platform;

namespace Clearround.Game.Showcase;

#pragma warning disable CS8981 // the script keeps its lower-case name

/// <summary>Sets the mip-map bias of its renderer's main texture once, on start (the bias belongs to the texture).</summary>
public sealed class mipmap : Behaviour
{
    /// <summary>The bias to set (the field a class cannot give its own name).</summary>
    public float mipmapBias = -0.5f;

    public override void Start() => GetComponent<Renderer>()!.Material.MainTexture!.MipMapBias = mipmapBias;
}
