using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>Hides its object once the player fires from the keyboard or mouse, which the stick's touch does not see.</summary>
public sealed class HideOnFire : Behaviour
{
    protected override void Update()
    {
        if (Input.GetButton(PlayerInputHandler.FireButton)) GameObject.SetActive(false);
    }
}
