using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Content;

/// <summary>The settings' language button: names the language in use and, pressed, switches to the next one.</summary>
public sealed class LanguageSwitch : Behaviour
{
    public Text? label;

    private LanguageSystem Languages => Runtime.Current.GetSystem<LanguageSystem>();

    protected override void Awake() => GameObject.GetComponent<Button>()?.OnClick.AddListener(() => Languages.Choose(Languages.Next));

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        if (label.IsAlive()) label.Value = LanguageSystem.NativeName(Languages.Current);
    }
}
