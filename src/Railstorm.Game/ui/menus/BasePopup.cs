using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Base of every popup: shows and closes its object with the four hooks around it.</summary>
public class BasePopup : Behaviour
{
    /// <summary>Shown and not closing.</summary>
    public bool IsShowing { get; private set; }

    public virtual void Show()
    {
        OnPreShow();
        GameObject.SetActive(true);
        IsShowing = true;
        OnAfterShow();
    }

    public virtual void Close()
    {
        OnPreClose();
        IsShowing = false;
        GameObject.SetActive(false);
        OnAfterClose();
    }

    protected virtual void OnPreShow() { }
    protected virtual void OnAfterShow() { }
    protected virtual void OnPreClose() { }
    protected virtual void OnAfterClose() { }
}
