using Homeroom.Engine.Cameras;
using Homeroom.Game.Core;

namespace Homeroom.Game.Scenes.Quarto;

/// <summary>
/// Put on a menu panel that opens during play: while the panel is shown the cursor is free for its buttons,
/// the orbit camera stops following the mouse or the look stick, and the player stands still.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    public PlayerController? _player;
    public OrbitCamera? _camera;

    private bool _cursorWasLocked;

    public override void OnEnable()
    {
        _cursorWasLocked = Cursor.locked;
        Cursor.locked = false;
        if (_camera != null)
        {
            _camera.enabled = false;
        }
        if (_player != null)
        {
            _player.enabled = false;
            if (_player.Player?.GetComponent<Animator>() is { } anim)
            {
                anim.SetBool(AnimParams.Move, false);
                anim.SetBool(AnimParams.Run, false);
                anim.SetBool(AnimParams.Crouch, false);
            }
        }
    }

    public override void OnDisable()
    {
        Cursor.locked = _cursorWasLocked;
        if (_camera != null)
        {
            _camera.enabled = true;
        }
        if (_player != null)
        {
            _player.enabled = true;
        }
    }
}
