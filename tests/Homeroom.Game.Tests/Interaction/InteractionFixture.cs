using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Navigation;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.Interaction;
using Homeroom.Game.Content.People;
using Homeroom.Game.Core;
using Homeroom.Game.Interaction;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.Students;
using Homeroom.Game.Tests.Core;

namespace Homeroom.Game.Tests.Interaction;

/// <summary>
/// The player fixture's floor and player, plus a navigation mesh, the talk HUD, the blood stains, a
/// cleaning spot and helpers to add students and weapons. The player stands at the origin facing +Z.
/// </summary>
public sealed class InteractionFixture : IDisposable
{
    private readonly PlayerFixture _player;

    public InteractionFixture(bool withHud = true)
    {
        // Only the game's statics: the day fixture resets everything itself unless it keeps a prepared store.
        GameState.ResetStatics();
        _player = new PlayerFixture();
        var scene = Host.Scene;
        var sources = new NavMeshSources();
        sources.AddWalkableBox(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), Quaternion.Identity);
        scene.GetSystem<NavigationSystem>().Build(sources, new NavMeshBuildSettings { cellSize = 0.25f });
        if (withHud)
        {
            Hud = TalkHud.Create(scene);
        }
        Blood = BloodStains.Create(scene, [new Vector3(-3, 0, -3), new Vector3(0, 0, -3), new Vector3(3, 0, -3)]);
        Cleaner = MopBucket.Create(scene, new LookAtPoint("Sink", new Vector3(20, 0.9f, 0), new Vector3(19, 0, 0)), Player);
        Host.Scene.FlushPending();
        Host.Step(2);
    }

    public HeadlessHost Host => _player.Host;

    public GameObject Player => _player.Player;

    public PlayerController Controller => _player.Controller;

    /// <summary>The player's animator.</summary>
    public Animator Anim => _player.Animator;

    public WeaponManager Weapons => Player.GetComponent<WeaponManager>()!;

    public GameObject? Hud { get; }

    public BloodManager Blood { get; }

    public ClearBlood Cleaner { get; }

    /// <summary>The talk bar's text, shown or not.</summary>
    public string? Bar => Hud?.GetComponentInChildren<Label>(includeInactive: true)?.text;

    /// <summary>A student standing still at a point, facing the player.</summary>
    public NPC AddStudent(Vector3 at)
    {
        var toPlayer = Player.transform.position - at;
        var npc = StudentFactory.CreateStudent(Host.Scene, $"Student {Host.Scene.Objects.Count}", CharacterLook.RandomStudent(new Random(3)),
            at, Mathf.Yaw(toPlayer), Player.transform, []);
        Host.Scene.FlushPending();
        Host.Step();
        return npc;
    }

    /// <summary>Lays the four weapons at these points (in slot order) with their drop points beside them.</summary>
    public void AddWeapons(params Vector3[] at)
    {
        var spots = new List<WeaponSpot>();
        for (int i = 0; i < at.Length; i++)
        {
            spots.Add(new WeaponSpot($"spot {i}", at[i], at[i] + new Vector3(0.5f, 0, 0)));
        }
        WeaponRack.Create(Host.Scene, Player, spots);
        Host.Step();
    }

    /// <summary>Puts the player at a point, turned to face another.</summary>
    public void PlacePlayer(Vector3 at, Vector3 facing)
    {
        Player.transform.SetPositionAndRotation(at, Mathf.FromEuler(0f, Mathf.Yaw(facing - at), 0f));
    }

    /// <summary>Presses a key for one frame; a frame with it up comes first if it was down in the last one.</summary>
    public void Tap(KeyCode key)
    {
        if (VirtualInput.GetKey(key))
        {
            Host.Step();
        }
        Host.Input.Hold(key);
        Host.Step();
        Host.Input.Release(key);
    }

    public static Animator AnimOf(Component c) => c.gameObject.GetComponentInChildren<Animator>(includeInactive: true)!;

    public void Dispose()
    {
        _player.Dispose();
        GameState.ResetStatics();
    }
}
