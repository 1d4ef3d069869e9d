/*
 * Lets the player pick up a letter by holding E near it. Start collects the tagged letters and
 * their markers, and Update then tests the distance to each letter in turn, moving one progress
 * value that they share. When that value reaches 1, Take hides the letters and sets
 * GameManager._letter, the flag that DeskNPC reads to let the letter be put down.
 */
using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Game.Interaction;
using Homeroom.Game.Online;

namespace Homeroom.Game.School;

/// <summary>
/// Every letter tagged "Carta": near one, holding E fills the progress at <see cref="speed"/> per second
/// (letting go drains it) and at 1 the letter is taken, which hides them all. Off in online play.
/// </summary>
public sealed class Carta : Behaviour
{
    public const float Reach = 1.2f;

    public GameObject[] _cartas = [];
    public GameObject? _player;
    public Slider? _slider;
    public float _time;
    public float speed = 1f;
    public bool isInteract;
    public bool isTaked;

    /// <summary>
    /// Runs parallel to _cartas: index i is the marker of letter i, or null when the letter has no
    /// child or the child has no label.
    /// </summary>
    private WorldLabel?[] _markers = [];

    public override void Start()
    {
        // Disabling stops the updates, but the rest of Start still runs, so the letters are found
        // and their markers hidden online too.
        if (isMultiplayer.isMultiplayerGame)
        {
            enabled = false;
        }
        _cartas = gameObject.scene.FindGameObjectsWithTag(Tags.Carta);
        _player = TagLookup.Find(this, Tags.Player);
        _time = 0f;
        _markers = new WorldLabel?[_cartas.Length];
        for (int i = 0; i < _cartas.Length; i++)
        {
            var letter = _cartas[i].transform;
            _markers[i] = letter.childCount > 0 ? letter.GetChild(0).gameObject.GetComponent<WorldLabel>() : null;
            Mark(i, false);
        }
    }

    public override void Update()
    {
        isTaked = GameManager._letter;
        // Filling and draining can overshoot by part of a frame, and this brings the value back.
        // With speed 1 and a step of 0.02, 0.01 drains to -0.01 and becomes 0 here on the next
        // frame.
        _time = Math.Clamp(_time, 0f, 1f);
        if (_player == null)
        {
            return;
        }
        var player = _player.transform.position;
        for (int i = 0; i < _cartas.Length; i++)
        {
            // Taken letters are hidden, not gone: they still count as lying where they were.
            if (Vector3.Distance(_cartas[i].transform.position, player) < Reach && !GameManager._letter)
            {
                Mark(i, true);
                if (VirtualInput.GetKey(KeyCode.E))
                {
                    _time += speed * Time.deltaTime;
                    SetSlider(_time);
                    if (_time >= 1f)
                    {
                        Log.Info("Take");
                        Take();
                    }
                    isInteract = true;
                    continue;
                }
                Drain();
                continue;
            }
            isInteract = false;
            Mark(i, false);
            Drain();
        }
    }

    private void Take()
    {
        foreach (var letter in _cartas)
        {
            letter.SetActive(false);
        }
        // From here on the distance test in Update fails for each letter, so the markers go off
        // and the progress drains.
        GameManager._letter = true;
    }

    private void Drain()
    {
        if (_time >= 0f)
        {
            _time -= speed * Time.deltaTime;
            SetSlider(_time);
        }
    }

    private void SetSlider(float value)
    {
        if (_slider != null)
        {
            _slider.value = value;
        }
    }

    private void Mark(int i, bool on)
    {
        if (_markers[i] is { } marker)
        {
            marker.enabled = on;
        }
    }
}
