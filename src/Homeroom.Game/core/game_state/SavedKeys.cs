namespace Homeroom.Game.Core.GameState;

/// <summary>Keys of the settings store and their defaults.</summary>
public static class SavedKeys
{
    public const string Resolution = "Resolution";
    public const string Shadows = "Shadows";

    /// <summary>1 smooths the 3D view's edges, 0 does not; unset leaves it to the renderer.</summary>
    public const string Antialiasing = "Antialiasing";
    public const string FOV = "FOV";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string InvertY = "InvertY";
    public const string InvertX = "InvertX";
    public const string Money = "Money";
    public const string Name = "Name";
    public const string Clothes = "clothes";
    public const string Hairs = "hairs";
    public const string Mask = "mask";
    public const string Mission = "Mission";
    public const string MakeMission = "MakeMission";
    public const string TutorialComplete = "TutorialComplete";
    public const string RenderScale = "RenderScale";

    /// <summary>The version file's address for the update check; no default, so no check reaches out unasked.</summary>
    public const string UpdateUrl = "UpdateUrl";

    /// <summary>The page the update pop-up opens; no default.</summary>
    public const string UpdatePageUrl = "UpdatePageUrl";

    public const int ResolutionDefault = 4;
    public const int ShadowsDefault = 1;

    /// <summary>
    /// Three fifths of the window's width and height: what holds the School at 60 fps at 1920x1080 on Mesa's software
    /// renderer on our 15-core test machine (three quarters gave about 51 fps there).
    /// </summary>
    public const float RenderScaleDefault = 0.6f;
    public const float FOVDefault = 40f;
    public const float SoundDefault = 1f;
    public const float MusicDefault = 0.6f;
    public const int InvertYDefault = 1;
    public const int InvertXDefault = 0;
    public const int MoneyDefault = 10;
    public const string NameDefault = "Sakura";
    public const int MissionDefault = 0;
    public const int MakeMissionDefault = 0;
}
