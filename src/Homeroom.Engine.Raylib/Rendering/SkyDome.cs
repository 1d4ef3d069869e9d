using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Rendering;
using Color = Homeroom.Engine.Rendering.Color;
using Mesh = Homeroom.Engine.Rendering.Mesh;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// The sky: a sphere around the camera coloured per vertex from <see cref="RenderSettings.skyTop"/>
/// to <see cref="RenderSettings.skyHorizon"/>, drawn after the opaque scene at the far plane so
/// only uncovered pixels pay for it. Rebuilt when the sky colours change.
/// </summary>
internal sealed class SkyDome
{
    // Elevations in degrees, dense near the horizon where the gradient changes fastest.
    private static readonly float[] Rings = [90f, 62f, 42f, 28f, 18f, 11f, 6f, 3f, 1f, 0f, -3f, -10f, -30f, -90f];
    private const int Slices = 24;

    private readonly Mesh _mesh = new([], [], [], []) { Name = "sky" };
    private Color _top;
    private Color _horizon;
    private bool _built;

    /// <summary>The dome for the current sky colours.</summary>
    public Mesh Current()
    {
        var top = RenderSettings.skyTop;
        var horizon = RenderSettings.skyHorizon;
        if (!_built || top != _top || horizon != _horizon)
        {
            Build(top, horizon);
            _top = top;
            _horizon = horizon;
            _built = true;
        }
        return _mesh;
    }

    /// <summary>The gradient seen along a direction; matches skyColor in the scene shader.</summary>
    public static Vector3 ColorAt(Vector3 direction, Vector3 top, Vector3 horizon)
    {
        var c = Vector3.Lerp(horizon, top, MathF.Sqrt(Math.Clamp(direction.Y, 0f, 1f)));
        return Vector3.Lerp(c, horizon * 0.92f, Math.Clamp(-direction.Y * 4f, 0f, 1f));
    }

    private void Build(Color top, Color horizon)
    {
        var topV = new Vector3(top.R, top.G, top.B) / 255f;
        var horizonV = new Vector3(horizon.R, horizon.G, horizon.B) / 255f;
        int stride = Slices + 1;
        var vertices = new Vector3[Rings.Length * stride];
        var normals = new Vector3[vertices.Length];
        var colors = new Color[vertices.Length];
        for (int r = 0; r < Rings.Length; r++)
        {
            float elevation = Rings[r] * Mathf.Deg2Rad;
            for (int j = 0; j <= Slices; j++)
            {
                float azimuth = 2f * MathF.PI * j / Slices;
                var dir = new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation),
                    MathF.Cos(elevation) * MathF.Cos(azimuth));
                int i = r * stride + j;
                vertices[i] = dir;
                normals[i] = -dir;
                var c = ColorAt(dir, topV, horizonV);
                colors[i] = Color.FromFloats(c.X, c.Y, c.Z);
            }
        }
        var indices = new int[(Rings.Length - 1) * Slices * 6];
        int k = 0;
        for (int r = 0; r < Rings.Length - 1; r++)
        {
            for (int j = 0; j < Slices; j++)
            {
                int a = r * stride + j, b = a + stride, c = b + 1, d = a + 1;
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
            }
        }
        _mesh.Replace(vertices, normals, colors, indices);
    }
}
