namespace Homeroom.Game;

/// <summary>Puts every process-wide game static back to its program-start value (tests call this between cases).</summary>
public static class GameState
{
    public static void ResetStatics()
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
    }
}
