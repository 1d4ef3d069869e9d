/*
 * Sets the turning speeds of an OrbitCamera's two axes. On desktop Start writes the fixed speeds
 * once and switches the component off; on phones, or in the editor with _test set, it stores the
 * camera's own speeds and Update then swaps between those and zero, depending on whether
 * Background is active.
 */
using Homeroom.Engine.Cameras;


namespace Homeroom.Game.Core;

/// <summary>Look sensitivity of the orbit camera: fixed mouse speeds on desktop; on phones the camera turns only while the look area is touched.</summary>
public sealed class Cine : Behaviour
{
    public const float DesktopXSpeed = 200f;
    public const float DesktopYSpeed = 2f;

    public OrbitCamera? cam;
    public GameObject? Background;
    public bool _test;
    public float XSensiInicial;
    public float YSensiInicial;

    public override void Start()
    {
        var look = gameObject.scene.FindWithTag(Tags.JoystickCam);
        // The first child of the tagged look area; its active state is what Update reads as a
        // touch.
        Background = look != null && look.transform.childCount > 0 ? look.transform.GetChild(0).gameObject : null;
        if (cam == null)
        {
            Log.Warning($"{this}: no orbit camera set");
            enabled = false;
            return;
        }
        if (Application.isMobilePlatform || (_test && Application.isEditor))
        {
            // Must be read before the first Update, which may overwrite both speeds with 0.
            XSensiInicial = cam.XAxis.MaxSpeed;
            YSensiInicial = cam.YAxis.MaxSpeed;
            if (Background == null)
            {
                Log.Warning($"{this}: no '{Tags.JoystickCam}' area with a background; the camera will not turn");
            }
            return;
        }
        cam.YAxis.MaxSpeed = DesktopYSpeed;
        cam.XAxis.MaxSpeed = DesktopXSpeed;
        enabled = false;
    }

    public override void Update()
    {
        if (cam == null)
        {
            return;
        }
        if (Background != null && Background.activeInHierarchy)
        {
            cam.XAxis.MaxSpeed = XSensiInicial;
            cam.YAxis.MaxSpeed = YSensiInicial;
        }
        else
        {
            cam.XAxis.MaxSpeed = 0f;
            cam.YAxis.MaxSpeed = 0f;
        }
    }
}
