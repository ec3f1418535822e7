using System.Collections;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>Shows the messages sent on the event bus (the win message) as a toast that fades in, stays and fades out.</summary>
public class MessageToast : Behaviour
{
    public Text? MessageText;
    public CanvasGroup? CanvasGroup;
    public float FadeDuration = 0.3f;
    public float VisibleDuration = 2.5f;

    private Routine? _showing;

    public string? ShownMessage { get; private set; }

    protected override void Awake()
    {
        EventManager.AddListener<DisplayMessageEvent>(OnDisplayMessage);
        if (CanvasGroup.IsAlive()) CanvasGroup.Alpha = 0f;
    }

    protected override void OnDestroy() => EventManager.RemoveListener<DisplayMessageEvent>(OnDisplayMessage);

    private void OnDisplayMessage(DisplayMessageEvent evt)
    {
        if (string.IsNullOrEmpty(evt.Message) || !GameObject.ActiveInHierarchy) return;
        StopCoroutine(_showing);
        _showing = StartCoroutine(Show(evt.Message, evt.DelayBeforeDisplay));
    }

    private IEnumerator Show(string message, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        ShownMessage = message;
        if (MessageText.IsAlive()) MessageText.Value = message;
        yield return Fade(0f, 1f);
        yield return new WaitForSeconds(VisibleDuration);
        yield return Fade(1f, 0f);
        ShownMessage = null;
    }

    private IEnumerator Fade(float from, float to)
    {
        // Real time: the toast must not freeze when the game is paused at the end.
        for (float t = 0f; t < FadeDuration; t += Time.UnscaledDeltaTime)
        {
            if (CanvasGroup.IsAlive()) CanvasGroup.Alpha = MathUtil.Lerp(from, to, t / FadeDuration);
            yield return null;
        }
        if (CanvasGroup.IsAlive()) CanvasGroup.Alpha = to;
    }
}
