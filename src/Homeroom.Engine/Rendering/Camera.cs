using Homeroom.Engine.Scenes;

namespace Homeroom.Engine.Rendering;

/// <summary>A perspective camera at its object's transform, looking along forward.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 40f;

    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 300f;

    /// <summary>The first enabled camera tagged "MainCamera" in the active scene, else the first enabled camera.</summary>
    public static Camera? main => SceneManager.ActiveScene is { } scene ? MainOf(scene) : null;

    /// <summary>The main camera of a given scene, chosen as <see cref="main"/> chooses.</summary>
    public static Camera? MainOf(Scene scene)
    {
        Camera? fallback = null;
        // PERF: indexed, since a foreach over the read-only list boxes its enumerator.
        var cameras = scene.Tracked<Camera>();
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.isActiveAndEnabled)
            {
                continue;
            }
            if (camera.tag == MainCameraTag)
            {
                return camera;
            }
            fallback ??= camera;
        }
        return fallback;
    }

    internal override void OnAttached() => gameObject.scene.Track(this);

    internal override void OnDetached() => gameObject.scene.Untrack(this);
}
