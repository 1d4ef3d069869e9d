using System.Numerics;
using Raylib_cs;
using Material = Homeroom.Engine.Rendering.Material;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Thin dark outlines around cel-shaded (<see cref="Material.Toon"/>) meshes by the inverted hull: each is
/// drawn a second time, pushed out along its normals, showing only its back faces. Drawn after the opaque
/// scene, the hull's hidden pixels fail the depth test before they are shaded, so it costs about its
/// vertices: only meshes near enough for the line to matter are outlined, and they batch apart from the rest.
/// </summary>
internal sealed class ToonOutlines : IDisposable
{
    /// <summary>Outline width per metre of distance from the camera, so it stays about a pixel or two wide.</summary>
    private const float WidthPerMetre = 0.0022f;

    /// <summary>Past this a character is small on screen and its outline not worth its vertices.</summary>
    private const float MaxDistance = 7f;

    private static readonly Vector3 Ink = new(0.1f, 0.07f, 0.08f);

    private readonly ShaderProgram? _program = ShaderProgram.Load("outline", ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
    private readonly int _model, _normal, _viewProj, _camera, _width, _color, _fogColor, _fogDistance;

    public ToonOutlines()
    {
        if (_program == null)
        {
            return;
        }
        _model = _program.Location("matModel");
        _normal = _program.Location("matNormal");
        _viewProj = _program.Location("matViewProj");
        _camera = _program.Location("cameraPos");
        _width = _program.Location("outlineWidth");
        _color = _program.Location("outlineColor");
        _fogColor = _program.Location("fogColor");
        _fogDistance = _program.Location("fogDistance");
    }

    /// <summary>Outlines the toon batches and singles; leaves the main pass's culling and no shader bound.</summary>
    /// <summary>Whether the item gets an outline this frame: cel-shaded, opaque, lit and near enough.</summary>
    public static bool Outlines(in DrawItem item) =>
        item.Material.Toon && !item.Material.Unlit && item.Distance <= MaxDistance * MaxDistance &&
        DynamicBatcher.Opacity(item.Renderer) >= 1f;

    public void Draw(DynamicBatcher kept, DynamicBatcher batches, List<DrawItem> singles, in Matrix4x4 viewProj,
        Vector3 cameraPosition, Vector3 fogColor, float fogDistance, PassCounts counts)
    {
        if (_program == null || !(Any(kept) || Any(batches) || Any(singles)))
        {
            return;
        }
        _program.Use();
        ShaderProgram.SetMatrix(_viewProj, viewProj);
        ShaderProgram.SetVector(_camera, cameraPosition);
        ShaderProgram.SetFloat(_width, WidthPerMetre);
        ShaderProgram.SetVector(_color, Ink);
        ShaderProgram.SetVector(_fogColor, fogColor);
        ShaderProgram.SetFloat(_fogDistance, fogDistance);
        Rlgl.SetCullFace(GpuDraw.CullBack);
        ShaderProgram.SetMatrix(_model, Matrix4x4.Identity);
        ShaderProgram.SetMatrix(_normal, Matrix4x4.Identity);
        DrawToon(kept, counts);
        DrawToon(batches, counts);
        for (int i = 0; i < singles.Count; i++)
        {
            var item = singles[i];
            if (!Outlines(item))
            {
                continue;
            }
            var model = item.Model;
            ShaderProgram.SetMatrix(_model, model);
            ShaderProgram.SetMatrix(_normal, Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model);
            GpuDraw.Chunks(GpuMesh.Get(item.Mesh), counts);
        }
        Rlgl.SetCullFace(GpuDraw.CullFront);
        Rlgl.DisableShader();
    }

    public void Dispose() => _program?.Dispose();

    private static void DrawToon(DynamicBatcher batches, PassCounts counts)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            if (batches[i].Key.Outlined)
            {
                GpuDraw.Batch(batches[i], counts);
            }
        }
    }

    private static bool Any(DynamicBatcher batches)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            if (batches[i].Key.Outlined)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Any(List<DrawItem> singles)
    {
        for (int i = 0; i < singles.Count; i++)
        {
            if (Outlines(singles[i]))
            {
                return true;
            }
        }
        return false;
    }
}
