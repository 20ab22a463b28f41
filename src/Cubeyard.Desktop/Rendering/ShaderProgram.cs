using System.Numerics;
using Raylib_cs;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// A compiled shader and its uniform locations. Raylib falls back to its default shader when a
/// source fails to compile, which would draw everything flat; that is caught here instead.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public Shader shader { get; }

    public ShaderProgram(string name, string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see the log above for the driver's message.");
    }

    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(shader, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    public void Set(string uniform, float value) => Raylib.SetShaderValue(shader, Location(uniform), value, ShaderUniformDataType.Float);
    public void Set(string uniform, int value) => Raylib.SetShaderValue(shader, Location(uniform), value, ShaderUniformDataType.Int);
    public void Set(string uniform, Vector2 value) => Raylib.SetShaderValue(shader, Location(uniform), value, ShaderUniformDataType.Vec2);
    public void Set(string uniform, Vector3 value) => Raylib.SetShaderValue(shader, Location(uniform), value, ShaderUniformDataType.Vec3);
    public void Set(string uniform, Vector4 value) => Raylib.SetShaderValue(shader, Location(uniform), value, ShaderUniformDataType.Vec4);

    /// <summary>Sets a matrix given in System.Numerics' convention.</summary>
    public void Set(string uniform, Matrix4x4 value) => Raylib.SetShaderValueMatrix(shader, Location(uniform), ViewMath.ToRaylib(value));

    public void Dispose() => Raylib.UnloadShader(shader);
}
