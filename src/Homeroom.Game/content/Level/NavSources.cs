using System.Numerics;
using Homeroom.Engine;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;

namespace Homeroom.Game.Content;

/// <summary>Gathers a scene's static level geometry as navigation sources: every solid box is floor on top and wall at its sides.</summary>
public static class NavSources
{
    public static NavMeshSources FromStaticColliders(Scene scene)
    {
        var sources = new NavMeshSources();
        foreach (var go in scene.Objects)
        {
            if (go.layer != Layers.Default || go.GetComponent<Rigidbody>() != null)
            {
                continue;
            }
            var box = go.GetComponent<BoxCollider>();
            if (box == null || box.isTrigger || !box.enabled)
            {
                continue;
            }
            var t = go.transform;
            var center = t.TransformPoint(box.center);
            var size = box.size * t.localScale;
            sources.AddWalkableBox(center, size, t.rotation);
        }
        return sources;
    }
}
