using System.Collections;
using Homeroom.Engine.Input;

namespace Homeroom.Game.Tutorial;

/// <summary>
/// The tutorial's guide: greets with her speech bubble at the start, then says one of her other lines, for
/// five seconds, when the player stands within 1 and presses E while she is quiet.
/// </summary>
public sealed class TutorialNPCsakura : Behaviour
{
    public const float TalkSeconds = 5f;
    public const float Reach = 1f;

    public Transform? _player;
    public string?[] _mensagens = [];
    public GameObject? _balao;
    public WorldLabel? _text;
    public int _falas;
    public bool isTalking;

    private static readonly Random Draw = new();

    public override void Start()
    {
        isTalking = false;
        _falas = 0;
        Speak();
    }

    public override void Update()
    {
        if (_player == null || isTalking || _mensagens.Length < 2 || !VirtualInput.GetKeyDown(KeyCode.E)
            || System.Numerics.Vector3.Distance(transform.position, _player.position) >= Reach)
        {
            return;
        }
        _falas = Draw.Next(1, _mensagens.Length);
        if (_mensagens[_falas] != null)
        {
            Speak();
        }
    }

    private void Speak()
    {
        isTalking = true;
        if (_text != null && (uint)_falas < (uint)_mensagens.Length)
        {
            _text.text = _mensagens[_falas] ?? "";
        }
        _balao?.SetActive(true);
        StartRoutine(WaitTalk());
    }

    private IEnumerator WaitTalk()
    {
        yield return Wait(TalkSeconds);
        _balao?.SetActive(false);
        if (_text != null)
        {
            _text.text = "";
        }
        isTalking = false;
    }
}
