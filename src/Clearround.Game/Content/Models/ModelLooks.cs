using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// The shared materials of the models. Colours live in the vertex tints, so a whole bone's pieces of one
/// surface kind (matte or shiny) draw as one item.
/// </summary>
public static class ModelLooks
{
    /// <summary>Coats, cloth, leather, hair.</summary>
    public static readonly Material Matte = new("model matte", Color.White) { Glossiness = 0.12f };
    /// <summary>Metal and gold trim, polished wood.</summary>
    public static readonly Material Shiny = new("model shiny", Color.White) { Glossiness = 0.7f };
    /// <summary>The bow string: thin, seen from both sides.</summary>
    public static readonly Material String = new("model string", Color.White) { Glossiness = 0.05f, DoubleSided = true };

    public static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
}
