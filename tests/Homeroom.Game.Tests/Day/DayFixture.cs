using System.Numerics;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Hud;
using Homeroom.Game.Content.Interaction;
using Homeroom.Game.Core;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.School;
using Homeroom.Game.Students;
using Homeroom.Game.Tests.Interaction;

namespace Homeroom.Game.Tests.Day;

/// <summary>
/// The interaction fixture's floor and player (at the origin, facing +Z) with the day HUD, and helpers to add the
/// mission giver, letters, desks and seats. Everything starts from its defaults (<see cref="GlobalState.Reset"/>) unless a test keeps the store it prepared.
/// </summary>
public sealed class DayFixture : IDisposable
{
    private readonly InteractionFixture _f;

    public DayFixture(bool keepStore = false)
    {
        if (!keepStore)
        {
            GlobalState.Reset();
        }
        _f = new InteractionFixture();
        Hud = DayHud.Create(Host.Scene, 7, 30, TimeNow.Am, 1f);
        Flush();
    }

    public HeadlessHost Host => _f.Host;

    public GameObject Player => _f.Player;

    public PlayerController Controller => _f.Controller;

    public Homeroom.Engine.Animation.Animator Anim => _f.Anim;

    public DayHud Hud { get; }

    public string MoneyText => Hud.Money._text!.text;

    /// <summary>The giver stands 2 ahead of the player facing it, so the player is inside its trigger volume.</summary>
    public Quests AddGiver()
    {
        var quests = MissionGiver.Create(Host.Scene, new Placement(new Vector3(0f, 0f, 2f), 180f), Player, Camera.main, Hud.MissionText);
        Flush();
        return quests;
    }

    public Carta AddLetters(params Vector3[] at)
    {
        var carta = Letters.Create(Host.Scene, at, Hud.Ring);
        Flush();
        return carta;
    }

    /// <summary>A desk whose floor point is at; its anchor is on the top, 0.2 behind the centre.</summary>
    public DeskNPC AddDesk(Vector3 at)
    {
        Desks.Create(Host.Scene, [Desk(at)]);
        Flush();
        return LastOf<DeskNPC>();
    }

    public Sit AddSeat(Vector3 at)
    {
        Seats.Create(Host.Scene, [new SeatSpot("test", at, 0f, 0.45f)]);
        Flush();
        return LastOf<Sit>();
    }

    public NPC AddStudent(Vector3 at) => _f.AddStudent(at);

    public void PlacePlayer(Vector3 at) => _f.PlacePlayer(at, at + Vector3.UnitZ);

    public void Tap(KeyCode key) => _f.Tap(key);

    public static DeskSeat Desk(Vector3 at) =>
        new("test", 0, 0, at, at + new Vector3(0f, 0.72f, 0.2f), at + new Vector3(0f, 0f, 0.35f), at + new Vector3(0.8f, 0f, 0.35f), 180f);

    private T LastOf<T>() where T : Behaviour
    {
        T? last = null;
        foreach (var go in Host.Scene.Objects)
        {
            last = go.GetComponent<T>() ?? last;
        }
        return last!;
    }

    private void Flush()
    {
        Host.Scene.FlushPending();
        Host.Step();
    }

    public void Dispose() => _f.Dispose();
}
