namespace Railstorm.Engine.Ui;

/// <summary>Editing keys that reach the selected text field.</summary>
public enum UiKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
}
