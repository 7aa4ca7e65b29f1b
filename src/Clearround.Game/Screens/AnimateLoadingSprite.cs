using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// Plays a sprite sheet (a texture divided into a grid of equal cells) on its object's material by moving the
/// texture offset from cell to cell at a fixed rate. Texture coordinates have v = 0 at the bottom edge;
/// row 0 of the sheet is its top row. The cell follows from the game clock alone.
/// </summary>
public class AnimateLoadingSprite : Behaviour
{
    public int colCount = 4;
    public int rowCount = 4;
    public int rowNumber;
    public int colNumber;
    public int totalCells = 16;
    public int fps = 10;
    /// <summary>Texture offset computed in the last frame.</summary>
    public Vector2 offset;

    public override void Update() => SetSpriteAnimation(colCount, rowCount, rowNumber, colNumber, totalCells, fps);

    /// <summary>Shows the cell for the current game clock on the material of the object's renderer.</summary>
    public void SetSpriteAnimation(int colCount, int rowCount, int rowNumber, int colNumber, int totalCells, int fps)
    {
        var (o, size) = Cell(colCount, rowCount, rowNumber, colNumber, totalCells, fps, Time.Time);
        offset = o;
        var material = GetComponent<Renderer>()!.Material;
        material.SetTextureOffset("_MainTex", offset);
        material.SetTextureScale("_MainTex", size);
    }

    /// <summary>
    /// The texture offset and cell size at game clock <paramref name="clock"/>. The frame index wraps at
    /// <paramref name="totalCells"/>; a count of 0 leaves it unwrapped. Column and row counts below 1 count as 1.
    /// </summary>
    public static (Vector2 Offset, Vector2 Size) Cell(int colCount, int rowCount, int rowNumber, int colNumber,
        int totalCells, int fps, float clock)
    {
        colCount = Math.Max(1, colCount);
        rowCount = Math.Max(1, rowCount);
        int index = (int)(fps * clock);
        var size = new Vector2(1f / colCount, 1f / rowCount);
        index = Remainder(index, totalCells);
        int column = index % colCount;
        int row = index / colCount;
        var o = new Vector2((column + colNumber) * size.X, (1f - size.Y) - (row + rowNumber) * size.Y);
        return (o, size);
    }

    /// <summary>The integer remainder with the dividend's sign; the remainder by 0 is the index itself.</summary>
    private static int Remainder(int index, int divisor) => divisor switch
    {
        0 => index,
        -1 => 0,
        _ => index % divisor,
    };
}
