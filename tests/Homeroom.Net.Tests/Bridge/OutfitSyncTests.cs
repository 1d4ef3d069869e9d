/*
 * Joins the process-wide Online client and a plain client, Ben, in one room, publishes outfit
 * values from Ben's side and reads which items are active on his character here. The Player
 * template gives each list three items, so 0 to 2 fit and other values must fall back to 0. Until
 * steps the host and pumps Ben together while results travel. Global state is reset before and
 * after, because the outfit choice and the multiplayer flag are static.
 */
using System.Diagnostics;
using System.Numerics;
using Homeroom.Engine.Core;
using Homeroom.Engine.Hosting;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Scenes;
using Homeroom.Game.Core.GameState;
using Homeroom.Game.Customization;
using Homeroom.Game.Online;
using Homeroom.Net.Bridge;
using Wait = Homeroom.Net.Tests.Support.Wait;

namespace Homeroom.Net.Tests.Bridge;

/// <summary>Another player's character on this client wears what its owner published, over two real clients.</summary>
[Collection(EngineCollection.Name)]
public sealed class OutfitSyncTests : IDisposable
{
    private readonly TestServer _server = new();
    private readonly HeadlessHost _host;

    public OutfitSyncTests()
    {
        GlobalState.Reset();
        _host = new HeadlessHost();
        NetworkTemplates.Register("Player", Character);
        SceneManager.Register("School", static _ => { });
        _host.Load(static _ => { }, "School");
    }

    public void Dispose()
    {
        Online.Shutdown();
        NetworkTemplates.Clear();
        _host.Dispose();
        _server.Dispose();
        GlobalState.Reset();
    }

    /// <summary>A character with three items in each list.</summary>
    private static GameObject Character(Scene scene)
    {
        var go = new GameObject(scene, "Player") { tag = Tags.Player };
        go.AddComponent<NetworkView>();
        var custom = go.AddComponent<CharacterCustom>();
        // Nothing here switches an item off, so a single worn item later on is the work of
        // CharacterCustom.
        foreach (var list in (List<GameObject>[])[custom._rendersClothes, custom._rendersHairs, custom._rendersMasks])
        {
            for (int i = 0; i < 3; i++)
            {
                list.Add(new GameObject(scene, $"Item {i}", go.transform));
            }
        }
        return go;
    }

    private void Until(Func<bool> condition, string what, params TestClient[] others)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Wait.Timeout, $"timed out waiting until {what}");
            _host.Step();
            Wait.Pump(others);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Gives the index of the active item, or -1 if there is none. A second active item fails the
    /// test: with 0 and 2 active, worn is already 0 when 2 is reached.
    /// </summary>
    private static int Worn(List<GameObject> items)
    {
        int worn = -1;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].activeSelf)
            {
                Assert.Equal(-1, worn);
                worn = i;
            }
        }
        return worn;
    }

    [Fact]
    public void A_remote_character_wears_its_owners_published_outfit_and_item_0_for_what_does_not_fit()
    {
        Online.Start(_server.Regions);
        Online.Client.ConnectToRegion("eu");
        Until(() => Online.Client.IsConnectedAndReady, "Aiko is connected");
        Online.Client.CreateRoom("Classroom", new RoomOptions { MaxPlayers = 50 });
        Until(() => Online.Client.InRoom, "Aiko is in the room");
        // Set by hand, and before Ben's character is built, so that the character starts up in a
        // multiplayer game.
        isMultiplayer.isMultiplayerGame = true;
        using var ben = new TestClient(_server, "Ben").InLobby();
        ben.Client.JoinRoom("Classroom");
        Until(() => ben.Client.InRoom && Online.Client.CurrentRoom!.PlayerCount == 2, "Ben joins", ben);

        ben.Client.SetLocalProperties(new Dictionary<string, object> { ["clothes"] = 2, ["hair"] = 1, ["mask"] = "cat" });
        var view = ben.Client.AllocateViewId();
        ben.Client.Instantiate(view, "Player", Vector3.Zero, Quaternion.Identity);
        // The character and the properties are sent separately, so the wait asks for both. The two
        // steps after it give the character frames in which to dress.
        Until(() => NetworkView.Find(view) is { } v && v.Owner?.GetProperty("clothes") is 2, "Ben's character and outfit arrive", ben);
        _host.Step(2);
        var remote = NetworkView.Find(view)!.GetComponent<CharacterCustom>()!;
        Assert.Equal(2, Worn(remote._rendersClothes));
        Assert.Equal(1, Worn(remote._rendersHairs));
        Assert.Equal(0, Worn(remote._rendersMasks)); // a text where a number belongs
        // Aiko's own choice is untouched and is what Aiko publishes.
        Assert.Equal(0, CharacterCustom._clothes);
        // Aiko never picked an outfit, so a 2 here would mean that Ben's values had leaked into
        // the local choice.
        Assert.Equal(0, Online.Client.LocalPlayer.GetProperty("clothes"));

        // Ben changes at a booth: out of range for the mask, a new dress.
        ben.Client.SetLocalProperties(new Dictionary<string, object> { ["clothes"] = 1, ["mask"] = 9 });
        Until(() => remote._view!.Owner?.GetProperty("clothes") is 1, "Ben's change arrives", ben);
        _host.Step(2);
        Assert.Equal(1, Worn(remote._rendersClothes));
        // The second update did not mention hair, so the 1 from the first must survive: updates
        // merge by key.
        Assert.Equal(1, Worn(remote._rendersHairs));
        // The mask 9 lies past the last index, 2. Had it left no mask active, Worn would give -1
        // instead of 0.
        Assert.Equal(0, Worn(remote._rendersMasks));
    }
}
