namespace Homeroom.Game.Content.Characters;

/// <summary>
/// One worn item of a player character (a set of clothes, a hair style, a mask). Its own object is what is
/// shown and hidden; its pieces hang from the rig's parts so they move with the pose, and draw only while
/// the item's object is active.
/// </summary>
public sealed class OutfitItem : Behaviour
{
    private MeshRenderer[] _pieces = [];
    private bool _startHidden;

    public IReadOnlyList<MeshRenderer> Pieces => _pieces;

    /// <summary>True when some piece of the item is drawn.</summary>
    public bool IsShown => _pieces.Length > 0 && _pieces[0].enabled && _pieces[0].isActiveAndEnabled;

    /// <summary>
    /// Items are built active so that every one wakes with the scene; those not worn at first hide themselves
    /// then, so showing one later takes effect in the same frame.
    /// </summary>
    public override void Awake()
    {
        if (_startHidden)
        {
            gameObject.SetActive(false);
        }
        Sync();
    }

    public override void OnEnable() => Sync();

    public override void OnDisable() => Sync();

    internal void SetPieces(MeshRenderer[] pieces, bool startHidden)
    {
        _pieces = pieces;
        _startHidden = startHidden;
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i].enabled = !startHidden;
        }
    }

    private void Sync()
    {
        bool on = gameObject.activeInHierarchy;
        for (int i = 0; i < _pieces.Length; i++)
        {
            _pieces[i].enabled = on;
        }
    }
}
