namespace Homeroom.Game.Settings;

/// <summary>
/// One level of detail for an object, so it is not drawn at all while it covers less than 7 % of the screen's
/// height; with <see cref="MultiRendersInChild"/> every renderer's object in the hierarchy gets a group of its own.
/// </summary>
public sealed class SetRenderLOD : Behaviour
{
    public const float TransitionHeight = 0.07f;

    private LODGroup? _lod;
    private List<MeshRenderer> _render = [];
    public bool MultiRendersInChild;
    public int RendersNumbers;

    /// <summary>The group set up last (the object's own, or the last child's).</summary>
    public LODGroup? Group => _lod;

    public override void Start()
    {
        var all = new List<MeshRenderer>();
        gameObject.GetComponentsInChildren(all, includeInactive: true);
        if (!MultiRendersInChild)
        {
            _lod = GetComponent<LODGroup>() ?? gameObject.AddComponent<LODGroup>();
            _render = OwnRenderers(gameObject, all);
            _lod.SetLODs([new LOD(TransitionHeight, _render.ToArray())]);
            _lod.RecalculateBounds();
            return;
        }
        RendersNumbers = all.Count;
        for (int i = 0; i < all.Count; i++)
        {
            var owner = all[i].gameObject;
            _lod = owner.GetComponent<LODGroup>() ?? owner.AddComponent<LODGroup>();
            _render = OwnRenderers(owner, all);
            _lod.SetLODs([new LOD(TransitionHeight, _render.ToArray())]);
            // Measured from the middle of the renderer's mesh, which for merged level pieces is far from the object's origin.
            _lod.RecalculateBounds();
            _lod.size = 1f;
        }
    }

    private static List<MeshRenderer> OwnRenderers(GameObject owner, List<MeshRenderer> all)
    {
        var own = new List<MeshRenderer>();
        foreach (var renderer in all)
        {
            if (renderer.gameObject == owner)
            {
                own.Add(renderer);
            }
        }
        return own;
    }
}
