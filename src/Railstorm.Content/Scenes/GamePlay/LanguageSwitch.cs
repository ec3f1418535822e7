using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Content;

/// <summary>The settings' language button: names the language in use and, pressed, switches to the next one.</summary>
public sealed class LanguageSwitch : Behaviour
{
    public Text? label;

    private LanguageSystem Languages => Runtime.Current.GetSystem<LanguageSystem>();

    /// <summary>The button's press: the next language, shown at once and kept.</summary>
    public void Next()
    {
        Languages.Choose(Languages.Next);
        Show();
    }

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        if (label.IsAlive()) label.Value = LanguageSystem.NativeName(Languages.Current);
    }
}
