using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// How the run answers the player's hits: the marker on the crosshair, the damage numbers and the kill confirmation
/// in the HUD, with their sounds, and the hit-stop and music ducking of big hits.
/// </summary>
public static class FeedbackScreens
{
    public const int DamageNumberPool = 24;

    /// <summary>Where the crosshair sits in the HUD, above the centre.</summary>
    public static readonly Vector2 CrosshairPosition = new(0, 60);

    public static void Build(GamePlayContext ctx, AudioMixer mixer, BossHealthBar? bossHealthBar)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(mixer);
        var feedback = new GameObject("CombatFeedback").AddComponent<CombatFeedback>();
        feedback.bossHealthBar = bossHealthBar;
        feedback.musicGroup = mixer.GetGroup("Master/Music");

        var hud = ctx.Hud?.Transform;
        if (hud is null) return;
        var root = UiFactory.Stretched("HitFeedback", hud);
        var numbers = UiFactory.Stretched("DamageNumbers", root.Transform);
        var hits = root.GameObject.AddComponent<HitFeedbackHUD>();
        hits.numbersRoot = numbers;
        hits.numbers = new Text[DamageNumberPool];
        hits.numberShadows = new Text[DamageNumberPool];
        for (int i = 0; i < hits.numbers.Length; i++)
        {
            var shadow = UiFactory.Text("Number", numbers.Transform, new Vector2(220, 90), "", hits.numberFontSize, TextAnchor.MiddleCenter, hits.shadowColor);
            var number = UiFactory.Text("Digits", shadow.Transform, new Vector2(220, 90), "", hits.numberFontSize, TextAnchor.MiddleCenter);
            number.RectTransform.AnchoredPosition = new Vector2(-3, 3);
            hits.numberShadows[i] = shadow;
            hits.numbers[i] = number;
        }
        var marker = UiFactory.Image("HitMarker", root.Transform, new Vector2(96, 96), Color.White, Marker);
        marker.RaycastTarget = false;
        marker.RectTransform.AnchoredPosition = CrosshairPosition;
        hits.hitMarker = marker;
        var kill = UiFactory.Text("KillConfirm", root.Transform, new Vector2(400, 80), HitFeedbackHUD.KillText, 54f, TextAnchor.MiddleCenter);
        kill.RectTransform.AnchoredPosition = CrosshairPosition - new Vector2(0, 110);
        hits.killText = kill;

        var source = root.GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        source.OutputGroup = mixer.GetGroup("Master/Interface");
        hits.audioSource = source;
        hits.hitClip = GameSounds.HitConfirm;
        hits.killClip = GameSounds.KillConfirm;
    }

    private static Sprite? s_marker;

    // Four short diagonal strokes round the crosshair's centre, with a dark edge to read on snow and sand.
    private static Sprite Marker => s_marker ??= MakeMarker();

    private static Sprite MakeMarker()
    {
        var canvas = new PixelCanvas(96, 96);
        var shade = new Color(0f, 0f, 0f, 0.5f);
        foreach (var (dx, dy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            var a = new Vector2(48 + dx * 14, 48 + dy * 14);
            var b = new Vector2(48 + dx * 34, 48 + dy * 34);
            canvas.DrawLine(a, b, 9f, shade);
            canvas.DrawLine(a, b, 5f, Color.White);
        }
        return canvas.ToSprite("Run.HitMarker");
    }
}
