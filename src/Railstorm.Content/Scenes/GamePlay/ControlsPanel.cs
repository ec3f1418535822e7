using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The controls list of the settings: every action with its key, the fixed controls beside them. Pressing a key's
/// button waits for the next key and gives it to that action; Esc (or B) while waiting cancels the wait only.
/// </summary>
public sealed class ControlsPanel : Behaviour, IEscapeClosable
{
    public const string WaitingText = "按下新按键…";

    public Button? backButton;
    public readonly List<(ControlBindings.Action Action, Button Button, Text Label)> rows = new();

    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>();
    private ControlBindings.Action? _waiting;
    private long _waitFrom;
    private bool _closeOnReturn;

    public ControlBindings.Action? Waiting => _waiting;

    public bool IsOpen => GameObject.ActiveInHierarchy;

    public bool PausesRun => true;

    public bool RequestClose()
    {
        if (_waiting is not null)
        {
            _waiting = null;
            Show();
            return true;
        }
        return EscapeNavigator.PressIfOffered(backButton);
    }

    public void Listen(ControlBindings.Action action)
    {
        _waiting = action;
        // The press that chose the row (Enter, A) must not become its key.
        _waitFrom = Time.FrameCount + 1;
        Show();
    }

    public void ResetKeys()
    {
        _waiting = null;
        ControlBindings.Reset(Runtime.Current);
        Show();
    }

    protected override void OnEnable()
    {
        _waiting = null;
        Show();
    }

    protected override void OnDisable()
    {
        _waiting = null;
        // Hidden with the settings: they open again on their own page, not on this list.
        _closeOnReturn = GameObject.ActiveSelf;
    }

    protected override void Update()
    {
        if (_closeOnReturn)
        {
            _closeOnReturn = false;
            GameObject.SetActive(false);
            return;
        }
        if (_waiting is null || Time.FrameCount < _waitFrom) return;
        var input = Runtime.Current.GetSystem<InputSystem>();
        foreach (var key in s_keys)
        {
            if (ControlBindings.IsReserved(key) || !input.GetKeyDown(key)) continue;
            ControlBindings.Rebind(Runtime.Current, _waiting, key);
            _waiting = null;
            break;
        }
        Show();
    }

    private void Show()
    {
        var settings = Runtime.Current.Settings;
        foreach (var (action, _, label) in rows)
        {
            if (!label.IsAlive()) continue;
            label.Value = action == _waiting ? WaitingText : ControlBindings.KeyName(ControlBindings.KeyOf(settings, action));
        }
    }
}
