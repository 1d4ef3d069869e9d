using System.Numerics;
using Homeroom.Engine.Rendering;
using Mesh = Homeroom.Engine.Rendering.Mesh;
using Material = Homeroom.Engine.Rendering.Material;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>One renderer as this frame draws it: the mesh it draws (near, far or shadow stand-in), world matrix and world bounds.</summary>
internal readonly record struct DrawItem(Mesh Mesh, MeshRenderer Renderer, Material Material, Matrix4x4 Model,
    Vector3 Min, Vector3 Max, float Distance);
