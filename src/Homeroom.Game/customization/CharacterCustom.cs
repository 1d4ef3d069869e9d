/*
 * Turns three shared item indices into the outfit a character visibly wears. Start loads the
 * indices from the settings store; each Update clamps and saves them, then shows the chosen items,
 * or on a remote character those its owner published. The Skip and Back methods, which
 * CustomPoint's buttons reach, change an index and hide the old item, and the next Update shows
 * the new one. Show only turns objects on, so whatever changes an item has to hide the list first.
 */
using Homeroom.Engine.Networking;
using Homeroom.Engine.Settings;
using Homeroom.Game.Online;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Customization;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>
/// The outfit of a player character: three lists of item objects (clothes, hair, mask) of which the chosen
/// one of each is shown. The choice lives in the statics, is saved every frame and published in the local
/// player's properties; online, a character owned by someone else wears what its owner published.
/// </summary>
public sealed class CharacterCustom : Behaviour
{
    /// <summary>
    /// These names are the contract between clients: Publish writes them and Published reads them
    /// on the other side. They are separate from the settings keys, where hair is saved as "hairs".
    /// </summary>
    public const string ClothesProperty = "clothes";
    public const string HairProperty = "hair";
    public const string MaskProperty = "mask";

    public List<GameObject> _rendersClothes = [];
    public List<GameObject> _rendersHairs = [];
    public List<GameObject> _rendersMasks = [];
    public int _clothesCheck;
    /// <summary>
    /// Static, so the choice survives a scene change and is shared by all instances; a remote
    /// character's outfit comes from its owner's properties instead.
    /// </summary>
    public static int _clothes;
    public int _masksCheck;
    public static int _mask;
    public int _hairsCheck;
    public static int _hairs;
    public readonly Dictionary<string, object> hash = new(3);
    public NetworkView? _view;

    // PERF: published every frame online; boxing the indices afresh would allocate three objects a frame.
    private static readonly object[] Boxed = BoxedIndices(64);

    public override void Start()
    {
        _view = GetComponent<NetworkView>();
        Publish();
        _clothes = Load(SavedKeys.Clothes, _rendersClothes);
        _hairs = Load(SavedKeys.Hairs, _rendersHairs);
        _mask = Load(SavedKeys.Mask, _rendersMasks);
    }

    public override void Update()
    {
        // Brings a loaded or stepped index into the list before it is saved: with 5 items, 7
        // becomes 4 and -1 becomes 0.
        _clothes = _clothesCheck = Clamp(_clothes, _rendersClothes);
        _hairs = _hairsCheck = Clamp(_hairs, _rendersHairs);
        _mask = _masksCheck = Clamp(_mask, _rendersMasks);
        SettingsStore.SetInt(SavedKeys.Clothes, _clothes);
        SettingsStore.SetInt(SavedKeys.Hairs, _hairs);
        SettingsStore.SetInt(SavedKeys.Mask, _mask);
        if (!isMultiplayer.isMultiplayerGame)
        {
            ShowChosen();
            return;
        }
        Publish();
        // A character without a NetworkView counts as the local player's.
        if (_view == null || _view.IsMine)
        {
            ShowChosen();
            return;
        }
        var owner = _view.Owner;
        Show(_rendersClothes, Published(owner, ClothesProperty, _rendersClothes));
        Show(_rendersHairs, Published(owner, HairProperty, _rendersHairs));
        Show(_rendersMasks, Published(owner, MaskProperty, _rendersMasks));
    }

    public override void FixedUpdate()
    {
        if (isMultiplayer.isMultiplayerGame && _view != null && !_view.IsMine)
        {
            // The owner may have changed items since the last frame, and nothing here tells which
            // one was worn before. So the whole list is hidden, and the next Update shows the
            // published item again.
            HideAll(_rendersClothes);
            HideAll(_rendersHairs);
            HideAll(_rendersMasks);
        }
    }

    public void ClothesSkip() => _clothes = Skip(_clothes, _rendersClothes);

    public void HairsSkip() => _hairs = Skip(_hairs, _rendersHairs);

    public void MaskSkip() => _mask = Skip(_mask, _rendersMasks);

    public void ClothesBack() => _clothes = Back(_clothes, _rendersClothes);

    public void HairsBack() => _hairs = Back(_hairs, _rendersHairs);

    public void MaskBack() => _mask = Back(_mask, _rendersMasks);

    /// <summary>The index a published property names, or 0 when it is missing, not a whole number or not in the list.</summary>
    public static int Published(INetworkPlayer? owner, string key, List<GameObject> list) =>
        owner?.GetProperty(key) is int value && value >= 0 && value < list.Count ? value : 0;

    private void Publish()
    {
        hash[HairProperty] = Box(_hairs);
        hash[ClothesProperty] = Box(_clothes);
        hash[MaskProperty] = Box(_mask);
        Online.Client.SetLocalProperties(hash);
    }

    private void ShowChosen()
    {
        Show(_rendersClothes, _clothes);
        Show(_rendersHairs, _hairs);
        Show(_rendersMasks, _mask);
    }

    private int Load(string key, List<GameObject> list)
    {
        if (!SettingsStore.HasKey(key))
        {
            return 0;
        }
        // Clears whatever items the scene left active, so that only the one Update shows remains.
        HideAll(list);
        // A key that holds something else reads as either default.
        int stored = SettingsStore.GetInt(key, -1);
        // Two reads with different defaults tell a real -1 from a value of another type. A stored
        // -1 comes back as -1 both times and is returned, for Update to clamp to 0; a string reads
        // as -1 and then 0, and falls through to the warning.
        if (stored != -1 || SettingsStore.GetInt(key, 0) != 0)
        {
            return stored;
        }
        Log.Warning($"{this}: the saved '{key}' is not a whole number; wearing the first item");
        return 0;
    }

    private static int Clamp(int value, List<GameObject> list) => value < 0 || list.Count == 0 ? 0 : Math.Min(value, list.Count - 1);

    /// <summary>
    /// Steps forward and wraps: with 5 items, 2 gives 3 and 4 gives 0. An empty list, or an index
    /// already past the end, returns the value unchanged.
    /// </summary>
    private static int Skip(int v, List<GameObject> list)
    {
        int n = list.Count;
        if (v == n - 1)
        {
            HideAll(list);
            return 0;
        }
        if (v < n - 1)
        {
            HideAll(list);
            return v + 1;
        }
        return v;
    }

    private static int Back(int v, List<GameObject> list)
    {
        int n = list.Count;
        if (v == 0)
        {
            // Stepping back from the first item goes through the count, so the decrement at the
            // end lands on the last one: with 5 items, 0 becomes 5 and returns 4. An empty list
            // stays at 0.
            v = n;
            if (n <= 0)
            {
                return v;
            }
            HideAll(list);
        }
        if (v <= 0)
        {
            return v;
        }
        HideAll(list);
        return v - 1;
    }

    private static void Show(List<GameObject> list, int index)
    {
        // As unsigned numbers, negatives become very large, so one comparison rejects both ends of
        // the range.
        if ((uint)index < (uint)list.Count)
        {
            list[index].SetActive(true);
        }
    }

    private static void HideAll(List<GameObject> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i].SetActive(false);
        }
    }

    /// <summary>
    /// Indices 0 to 63 reuse a prebuilt box; any other value is boxed afresh.
    /// </summary>
    private static object Box(int value) => (uint)value < (uint)Boxed.Length ? Boxed[value] : value;

    private static object[] BoxedIndices(int count)
    {
        var boxed = new object[count];
        for (int i = 0; i < count; i++)
        {
            boxed[i] = i;
        }
        return boxed;
    }
}
