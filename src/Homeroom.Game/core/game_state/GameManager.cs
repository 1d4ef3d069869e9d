/*
 * Keeps what the player is doing in static flags that other classes use directly, and applies the
 * requested game speed. Start clears the activity flags and collects the tagged players. Update
 * copies the flags into instance fields, takes isArmed from the weapon manager and hands
 * _timeScale to the engine.
 */
using Homeroom.Game.Interaction;
using Homeroom.Game.Online;


namespace Homeroom.Game.Core.GameState;

/// <summary>The shared activity flags and the game speed request, reset per scene and applied each frame.</summary>
public sealed class GameManager : Behaviour
{
    public WeaponManager? _weaponManager;

    public static bool isRide;
    public static bool isKill;
    public static bool isTalk;
    public static bool isCarry;
    public static bool isArmed;
    /// <summary>
    /// Start leaves this flag alone, so it carries over into the next scene until
    /// GameState.ResetStatics clears it.
    /// </summary>
    public static bool isLeavedLetter;

    public bool isRideCheck;
    public bool isKillCheck;
    public bool isTalkCheck;
    public bool isCarryCheck;
    public bool isArmedCheck;

    public static float _timeScale = 1f;
    public float _timeScaleCheck;

    public static bool _letter;

    public List<GameObject> _players = [];

    public override void Start()
    {
        isArmed = false;
        isRide = false;
        isKill = false;
        isTalk = false;
        isCarry = false;
        _timeScale = 1f;
        gameObject.scene.FindGameObjectsWithTag(Tags.Player, _players);
    }

    public override void Update()
    {
        isRideCheck = isRide;
        isKillCheck = isKill;
        isTalkCheck = isTalk;
        isCarryCheck = isCarry;
        // Copied before isArmed is refreshed below, so it shows the previous frame's value.
        isArmedCheck = isArmed;
        isArmed = _weaponManager != null && _weaponManager.isArmed;
        Time.timeScale = _timeScale;
        _timeScaleCheck = Time.timeScale;
        if (isMultiplayer.isMultiplayerGame)
        {
            // Runs after the speed was applied, so online a request lasts one frame unless it is
            // made again.
            _timeScale = 1f;
            gameObject.scene.FindGameObjectsWithTag(Tags.Player, _players);
        }
    }
}
