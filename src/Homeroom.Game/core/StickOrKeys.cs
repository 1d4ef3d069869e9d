using Homeroom.Engine.Input;


namespace Homeroom.Game.Core;

/// <summary>
/// An on-screen stick's value, or on a desktop, while the stick rests, the movement keys': a desktop has
/// no thumb for the stick, and the mouse can still drag it.
/// </summary>
public static class StickOrKeys
{
    public static float Horizontal(Joystick? stick) => Read(stick?.Horizontal ?? 0f, "Horizontal");

    public static float Vertical(Joystick? stick) => Read(stick?.Vertical ?? 0f, "Vertical");

    private static float Read(float stick, string axis) =>
        stick == 0f && !Application.isMobilePlatform ? Input.GetAxisRaw(axis) : stick;
}
