namespace Railstorm.Engine.Ui;

/// <summary>Receives typing while its object is the selected one.</summary>
public interface ITextInputHandler
{
    void OnTextInput(int codePoint);
    void OnKey(UiKey key);
}
