using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>The boss marker at the end of a chapter's map, with its "defeated" stamp.</summary>
public class BossMapUI : LevelMapUI
{
    public const float ShakeSeconds = 0.75f;
    public const float StampSeconds = 1f;
    public const float DefeatSeconds = ShakeSeconds + StampSeconds;

    public Image? defeatedImage;

    public void SetBossDefeated(bool isDefeated) => defeatedImage?.GameObject.SetActive(isDefeated);

    /// <summary>Shakes the marker, then lands the stamp on it: it shrinks from five times its size and fades in.</summary>
    public void DoBossDefeated(Action? onCompelete)
    {
        defeatedImage?.GameObject.SetActive(false);
        Transform.KillTweens();
        Transform.TweenShakePosition(ShakeSeconds, 75f, 100, 360f, snapping: true, fadeOut: true).OnComplete(() =>
        {
            if (!defeatedImage.IsAlive())
            {
                onCompelete?.Invoke();
                return;
            }
            defeatedImage.GameObject.SetActive(true);
            defeatedImage.Transform.LocalScale = new Vector3(5f);
            defeatedImage.SetAlpha(0f);
            defeatedImage.Transform.TweenScale(Vector3.One, StampSeconds).SetEase(Ease.OutSine);
            defeatedImage.TweenFade(1f, StampSeconds).SetUpdate(true).OnComplete(() => onCompelete?.Invoke());
        });
    }
}
