/*
 * Compiles a GLSL program through raylib and hands out its uniform locations by name. A caller
 * asks Location for an index, makes the program current with Use, then passes the index to a Set
 * overload. The Set methods are static and write to whichever program is current in GL, so Use has
 * to come first.
 */
using System.Numerics;
using Raylib_cs;

namespace Clearround.Desktop.Rendering;

/// <summary>A compiled GLSL program with its uniform locations looked up once.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public ShaderProgram(string name, string? vertex, string fragment)
    {
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // When compiling or linking fails, raylib falls back to its default shader instead of
        // reporting an error, so getting that id back counts as failure too.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader did not compile (see the GL log above)");
    }

    public string Name { get; }
    public Shader Shader { get; private set; }
    public uint Id => Shader.Id;

    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            // A missing uniform is cached as well: its -1 is stored, and the Set overloads skip
            // negative locations, so a uniform the GLSL compiler dropped needs no special case.
            locations[uniform] = loc;
        }
        return loc;
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    public static unsafe void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static unsafe void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static unsafe void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static unsafe void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static unsafe void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// Uploads the first count elements; count must not exceed the array's length, because the
    /// pointer carries no length.
    /// </summary>
    public static unsafe void Set(int loc, Vector4[] v, int count)
    {
        if (loc < 0 || count == 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, count);
    }

    public static unsafe void Set(int loc, Vector3[] v, int count)
    {
        if (loc < 0 || count == 0) return;
        fixed (Vector3* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec3, count);
    }

    public static void Set(int loc, Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        // Zeroes the id, so a second Dispose unloads nothing.
        Shader = default;
    }
}
