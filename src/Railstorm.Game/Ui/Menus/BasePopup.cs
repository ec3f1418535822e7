using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// Base of every popup: opens with a background fade and an out-back scale of its panel, closes the reverse way,
/// blocks input while animating, and calls four hooks. The animations run on real time, so they play while paused.
/// </summary>
public class BasePopup : Behaviour, IEscapeClosable
{
    public float timeShow = 0.5f;
    public float timeHide = 0.5f;
    public float alphaBG = 0.7f;
    public Image? background;
    public Transform? popupPanel;
    public GameObject? blockPanel;
    public float _referenceAspect = 0.5625f;
    public Vector3 _popupPanelScale = Vector3.One;
    public Vector3 _caculateScale;

    /// <summary>The control that closes the popup (close, OK, skip); Esc presses it while it is offered.</summary>
    public Button? closeControl;

    /// <summary>Shown and not closing.</summary>
    public bool IsShowing { get; private set; }

    public void Show()
    {
        if ((_caculateScale - Vector3.Zero).LengthSquared() < 1e-10f)
        {
            float aspect = MainAspect();
            float f = aspect > _referenceAspect ? 1f : aspect / _referenceAspect;
            _caculateScale = new Vector3(_popupPanelScale.X * f, _popupPanelScale.Y * f, _popupPanelScale.Z);
        }
        GameObject.SetActive(true);
        IsShowing = true;
        blockPanel?.SetActive(true);
        if (background.IsAlive())
        {
            background.Color = background.Color with { A = 0f };
            background.KillTweens();
            background.TweenFade(alphaBG, timeShow).SetUpdate(true);
        }
        if (popupPanel.IsAlive())
        {
            popupPanel.KillTweens();
            popupPanel.LocalScale = Vector3.Zero;
            popupPanel.TweenScale(_caculateScale, timeShow).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
            {
                blockPanel?.SetActive(false);
                OnAfterShow();
            });
        }
        OnPreShow();
        // Without a panel there is nothing to animate: the popup is open at once, still after its pre-show hook.
        if (!popupPanel.IsAlive())
        {
            blockPanel?.SetActive(false);
            OnAfterShow();
        }
    }

    public void Close()
    {
        IsShowing = false;
        blockPanel?.SetActive(true);
        if (background.IsAlive())
        {
            background.KillTweens();
            background.TweenFade(0f, timeHide).SetUpdate(true);
        }
        if (popupPanel.IsAlive())
        {
            popupPanel.KillTweens();
            popupPanel.TweenScale(Vector3.Zero, timeHide).SetEase(Ease.OutQuart).SetUpdate(true).OnComplete(() =>
            {
                GameObject.SetActive(false);
                OnAfterClose();
            });
        }
        OnPreClose();
        if (!popupPanel.IsAlive())
        {
            GameObject.SetActive(false);
            OnAfterClose();
        }
    }

    /// <summary>Opening or open; a closing popup no longer holds Esc or the run.</summary>
    public bool IsOpen => IsShowing && GameObject.ActiveInHierarchy;

    /// <summary>Popups opened in the middle of a run as part of it (a station's offers) let it go on.</summary>
    public virtual bool PausesRun => true;

    public virtual Button? CloseControl => closeControl;

    public bool RequestClose() => EscapeNavigator.PressIfOffered(CloseControl);

    private static float MainAspect()
    {
        var camera = Camera.Main;
        if (camera.IsAlive()) return camera.Aspect;
        var screen = Runtime.Current.Screen;
        return screen.Aspect;
    }

    protected virtual void OnPreShow() { }
    protected virtual void OnPreClose() { }
    protected virtual void OnAfterShow() { }
    protected virtual void OnAfterClose() { }
}
