using System.Numerics;
using Homeroom.Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>A compiled GLSL program with typed uniform setters; the program must be bound (<see cref="Use"/>) to set them.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private ShaderProgram(Shader shader) => Shader = shader;

    public Shader Shader { get; }

    public uint Id => Shader.Id;

    /// <summary>Compiles the sources; null (with a log line) when the driver rejects them.</summary>
    public static ShaderProgram? Load(string name, string vertex, string fragment)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"the {name} shader did not compile; see the driver's messages above");
            return null;
        }
        return new ShaderProgram(shader);
    }

    public int Location(string uniform) => Rl.GetShaderLocation(Shader, uniform);

    public void Use() => Rlgl.EnableShader(Shader.Id);

    public static void SetMatrix(int location, in Matrix4x4 value)
    {
        // raylib reads the struct as its own column-major matrix, so hand it the transpose.
        Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(value));
    }

    public static unsafe void SetFloat(int location, float value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    public static unsafe void SetInt(int location, int value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    public static unsafe void SetVector(int location, Vector2 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);

    public static unsafe void SetVector(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public static unsafe void SetVector(int location, Vector4 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    public void Dispose() => Rl.UnloadShader(Shader);
}
