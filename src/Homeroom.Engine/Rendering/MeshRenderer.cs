namespace Homeroom.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, lit by the scene's lights.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? mesh { get; set; }

    public Material material { get; set; } = new();

    public bool castShadows { get; set; } = true;

    public bool receiveShadows { get; set; } = true;

    /// <summary>Fraction of its pixels drawn, in a fine dither (1 = solid): the camera fades its own character out this way.</summary>
    public float opacity { get; set; } = 1f;

    /// <summary>
    /// Small moving meshes are merged with others into per-frame batches; off, they draw from their own
    /// upload. Static ones are merged into kept batches either way.
    /// </summary>
    public bool dynamicBatching { get; set; } = true;

    /// <summary>
    /// Promises the mesh never moves (level pieces): its shadow is drawn once into a cached map and kept
    /// while the view stays near, instead of every frame. Switching it on or off is noticed.
    /// </summary>
    public bool isStatic { get; set; }

    /// <summary>A coarser mesh drawn instead of <see cref="mesh"/> beyond <see cref="farDistance"/> from the camera.</summary>
    public Mesh? farMesh { get; set; }

    public float farDistance { get; set; } = 12f;

    /// <summary>
    /// Meshes the renderer's owner swaps into <see cref="mesh"/> or <see cref="farMesh"/> while playing (a face's
    /// blinks and mouth shapes): uploaded with the scene, so a swap mid-play costs nothing.
    /// </summary>
    public IReadOnlyList<Mesh>? swapMeshes { get; set; }

    /// <summary>
    /// A coarse stand-in drawn into the shadow map instead of <see cref="mesh"/> while the renderer is not
    /// static: the map's texels are coarser than a character's detail, and moving casters are drawn often.
    /// </summary>
    public Mesh? shadowMesh { get; set; }

    /// <summary>Visible when enabled and its object is active in the hierarchy.</summary>
    public bool IsVisible => mesh != null && isActiveAndEnabled;

    /// <summary>The level-of-detail group this renderer belongs to, set by <see cref="LODGroup.SetLODs"/>.</summary>
    public LODGroup? lodGroup { get; internal set; }

    /// <summary>The level of <see cref="lodGroup"/> that draws this renderer.</summary>
    public int lodLevel { get; internal set; }

    /// <summary>Visible and, when in a level-of-detail group, at the level the camera's view of the group picks.</summary>
    public bool IsDrawnFrom(Camera camera) => IsVisible && (lodGroup == null || lodGroup.Shows(this, camera, stamp: null));

    internal override void OnAttached() => gameObject.scene.Track(this);

    internal override void OnDetached() => gameObject.scene.Untrack(this);
}
