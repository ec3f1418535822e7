/*
 * Shows one progress marker whose size, picture and colour follow from the type given to Init.
 * Init must run first, because it stores in _ogScale the resting size that the highlight pulse
 * grows from and returns to. Unlocking changes only the colour, so it works whether or not a
 * highlight is running.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>One marker of the level progress bar: the start, a station or the boss.</summary>
public class ProgressPointUI : Behaviour
{
    public static readonly Color ReachedColor = new(1f, 1f, 1f, 1f);
    public static readonly Color LockedColor = new(0.3f, 0.3f, 0.3f, 1f);

    public Image? iconImage;
    public Vector3 _ogScale = Vector3.One;

    public ProgressPointType Type { get; private set; }

    public void Init(ProgressPointType progressPointType, SpriteRef bossSprite)
    {
        Type = progressPointType;
        var configs = GameConfigsSO.Instance;
        (float scale, SpriteRef picture, Color color) = progressPointType switch
        {
            ProgressPointType.Start => (1f, configs.startPointSprite, ReachedColor),
            ProgressPointType.Station => (1.4f, configs.stationPointSprite, LockedColor),
            _ => (2f, bossSprite, ReachedColor),
        };
        _ogScale = new Vector3(scale);
        Transform.LocalScale = _ogScale;
        if (iconImage.IsAlive())
        {
            iconImage.Sprite = picture.Sprite;
            iconImage.Color = color;
        }
    }

    public void DoHightlight()
    {
        // A pulse already running is dropped first, so repeated calls do not stack endless tweens.
        // A station then swings between 1.4 and 1.9.
        Transform.KillTweens();
        Transform.TweenScale(_ogScale + new Vector3(0.5f), 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    public void StopHightlight()
    {
        // The endless tween stops at whatever size it has reached, so the resting size is put back
        // by hand.
        Transform.KillTweens();
        Transform.LocalScale = _ogScale;
    }

    public void SetUnlockProgressPointUI(bool isUnlock)
    {
        if (iconImage.IsAlive()) iconImage.Color = isUnlock ? ReachedColor : LockedColor;
    }
}
