using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Homeroom.Game.Customization;
using Homeroom.Game.Frontend;
using Homeroom.Game.Interaction;
using Homeroom.Game.Online;
using Homeroom.Game.School;
using Homeroom.Game.Settings;

namespace Homeroom.Game.Core.GameState;

/// <summary>Puts every process-wide game static back to its program-start value, as part of <see cref="GlobalState.Reset"/>.</summary>
public static class GameState
{
    // A game static can change only once this assembly is loaded, so joining the engine's reset here covers them all.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "the game's statics join the engine's reset as soon as they exist")]
    internal static void JoinGlobalReset() => GlobalState.Register(ResetStatics);

    internal static void ResetStatics()
    {
        GameManager.isRide = false;
        GameManager.isKill = false;
        GameManager.isTalk = false;
        GameManager.isCarry = false;
        GameManager.isArmed = false;
        GameManager.isLeavedLetter = false;
        GameManager._letter = false;
        GameManager._timeScale = 1f;
        Statics.TalkStudants = 0;
        isMultiplayer.isMultiplayerGame = false;
        PlayerRaycast.isColliderInStudant = false;
        PlayerRaycast.isColliderTalk = false;
        BloodManager._blood = 0;
        Money._money = 0;
        Name._PlayerName = null;
        GameVersion._version = "";
        ConfigMenu._shadow = false;
        CharacterCustom._clothes = 0;
        CharacterCustom._hairs = 0;
        CharacterCustom._mask = 0;
        JoinTimer.AskedAtMs = -1;
    }
}
