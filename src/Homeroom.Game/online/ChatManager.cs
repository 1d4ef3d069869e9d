using System.Text;
using Homeroom.Engine.Input;
using Homeroom.Engine.Networking;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Online;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>
/// The room's text chat: a typed line goes out with the nickname in front as one remote call to every
/// client, the sender included; each client keeps the last ten lines and rebuilds the window at most
/// four times a second. Lines from others are cleaned and cut before they are kept.
/// </summary>
public sealed class ChatManager : Behaviour
{
    public const string RemoteCall = "RPC_AddNewMessage";
    public const string Arrival = "Connected";
    public const string Separator = ": ";
    public const float BuildInterval = 0.25f;

    /// <summary>The chat object's view id, the same on every client.</summary>
    public const int ViewId = 1;

    public InputField? _input;
    public TextArea? ChatContent;
    public NetworkView? _view;
    public List<string> _messages = [];
    public float _buildDelay;
    public int _maximumMessages = 10;

    private readonly StringBuilder _content = new();
    private bool _changed;

    public override void Start()
    {
        if (!isMultiplayer.isMultiplayerGame)
        {
            enabled = false;
        }
        _view = GetComponent<NetworkView>();
        SendChat(Arrival);
    }

    public void SendChat(string msg)
    {
        var line = Online.Client.NickName + Separator + msg;
        _view?.RPC(RemoteCall, RpcTarget.All, line);
    }

    /// <summary>
    /// A line from the room. The server stamps who sent it, so a line that does not begin with its sender's
    /// own nickname is shown under that nickname: nobody can speak as someone else.
    /// </summary>
    [NetworkRpc]
    public void RPC_AddNewMessage(string msg, RpcInfo info)
    {
        var sender = info.Sender.NickName;
        if (!SpokenBy(msg, sender))
        {
            msg = sender + Separator + msg;
        }
        _messages.Add(OnlineText.Clean(msg, OnlineText.ReceivedLineLimit));
        _changed = true;
    }

    public void SubmitChat()
    {
        if (_input == null)
        {
            return;
        }
        var typed = _input.text;
        if (HasNonWhiteSpace(typed))
        {
            SendChat(typed);
        }
        _input.ActivateInputField();
        _input.Clear();
    }

    public override void Update()
    {
        // In play the mouse turns the camera, so Enter is the way into the field; Escape leaves it.
        if (_input != null && InputField.focused == null && Input.GetKeyDown(KeyCode.Return))
        {
            _input.ActivateInputField();
        }
        if (Online.Client.InRoom)
        {
            if (_messages.Count > _maximumMessages)
            {
                _messages.RemoveAt(0);
                _changed = true;
            }
            // PERF: rebuilt only when a line came or went, so a quiet chat allocates nothing.
            if (_buildDelay < Time.time && _changed)
            {
                BuildChatContent();
                _buildDelay = Time.time + BuildInterval;
            }
        }
        else if (_messages.Count > 0)
        {
            _messages.Clear();
            _changed = false;
            if (ChatContent != null)
            {
                ChatContent.text = string.Empty;
            }
        }
    }

    public void BuildChatContent()
    {
        _changed = false;
        _content.Clear();
        int first = Math.Max(0, _messages.Count - _maximumMessages);
        for (int i = first; i < _messages.Count; i++)
        {
            _content.Append(_messages[i]).Append('\n');
        }
        if (ChatContent != null)
        {
            ChatContent.text = _content.ToString();
        }
    }

    /// <summary>Gives the field the keyboard; on a phone that brings up the on-screen keyboard.</summary>
    public void OpenKeyboard() => _input?.ActivateInputField();

    // PERF: checked in place, so a line from its own sender allocates nothing here.
    private static bool SpokenBy(string line, string sender) =>
        line.StartsWith(sender, StringComparison.Ordinal) &&
        line.AsSpan(sender.Length).StartsWith(Separator, StringComparison.Ordinal);

    private static bool HasNonWhiteSpace(string text)
    {
        foreach (char c in text)
        {
            if (!char.IsWhiteSpace(c))
            {
                return true;
            }
        }
        return false;
    }
}
