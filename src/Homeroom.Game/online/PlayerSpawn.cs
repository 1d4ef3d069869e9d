using System.Numerics;
using Homeroom.Game.Core;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Online;

using Online = Homeroom.Net.Bridge.Online;

/// <summary>
/// The school's spawner: online, the scene's own character gives way to a networked copy of the player
/// template at the world origin, owned here and created by the service on every other client.
/// </summary>
public sealed class PlayerSpawn : Behaviour
{
    public GameObject? playerTemplate;
    public GameObject? _playerOBJ;

    public override void Start()
    {
        if (!isMultiplayer.isMultiplayerGame)
        {
            return;
        }
        if (_playerOBJ != null)
        {
            // The character's camera rig stands on its own in the scene; it goes with the character.
            if (_playerOBJ.GetComponent<ConfigPlayerMulti>()?._freelook is { } rig)
            {
                GameObject.Destroy(rig.gameObject);
            }
            GameObject.Destroy(_playerOBJ);
        }
        if (playerTemplate != null)
        {
            Online.Instantiate(playerTemplate.name, Vector3.Zero, Quaternion.Identity);
        }
    }
}
