/*
 * Gives the strings by which components look up scene objects, as CustomPoint does for the player,
 * the camera rig and the two look markers; the casing is mixed ("carry", "Dead"), so use the
 * constants and keep each value equal to the scene's tag.
 */
namespace Homeroom.Game.Core.GameState;

/// <summary>The tags components find scene objects by.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Carry = "carry";
    public const string CarryLook = "carry look";
    public const string Dead = "Dead";
    public const string Studant = "Studant";
    public const string Teacher = "Teacher";
    public const string JoystickMove = "JoystickMove";
    public const string JoystickCam = "JoystickCam";
    public const string FreeLook = "FreeLook";
    public const string LookForward = "LookForward";
    public const string CamLook = "CamLook";
    public const string TalkHUD = "TalkHUD";
    public const string TalkBar = "TalkBar";
    public const string InteractSlider = "InteractSlider";
    public const string LetterLeave = "LetterLeave";
    public const string Carta = "Carta";
}
