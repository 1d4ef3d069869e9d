namespace Homeroom.Game.Scenes.School;

public static partial class SchoolBuilding
{
    /// <summary>
    /// Sky, ambient light and a sun suited to the school: the sun stands in front of the building (−Z, a little
    /// west) so the facade and the rooms behind the front windows are lit; ambient is raised for the interiors.
    /// </summary>
    public static Light Daylight(Scene scene)
    {
        var sun = SceneSetup.Daylight(scene, pitch: 50f, yaw: 30f, new Color(190, 190, 198), fogDistance: 170f);
        sun.shadowStrength = 0.6f;
        sun.intensity = 0.9f;
        return sun;
    }
}
