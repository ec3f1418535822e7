/*
 * Polls the ad and review services and makes a small widget tree match what it finds. Ensure finds
 * or builds the one overlay, Build creates all widgets hidden, and Update calls Refresh, which
 * switches the advertisement, banner and prompt on and off and rewrites their content. Input runs
 * the other way: button clicks call AdScreen or ReviewService, and the result shows up at a later
 * Refresh. The fields starting with _shown, _secondsShown and _bannerVersion remember what was
 * last drawn, so unchanged content is not written again. Build has to run before the first
 * Refresh, because the widget fields are null until then.
 */
using System.Globalization;
using System.Numerics;
using Railstorm.Engine.Ui;

namespace Railstorm.Engine.Sdk;

/// <summary>
/// Draws what the SDK stand-ins put on screen, above everything: the full-screen advertisement (backdrop that takes
/// every pointer, a sample creative, the countdown, the close button, the reward status), the banner strip and the
/// review prompt. Built on first need and kept across scene loads.
/// </summary>
internal sealed class AdOverlayView : Behaviour
{
    public const string ObjectName = "SDK Overlay";
    public const int SortOrder = 30000;

    private static readonly Color s_backdrop = new(0.05f, 0.06f, 0.11f, 1f);
    private static readonly Color s_dark = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Color s_accent = new(1f, 0.78f, 0.1f, 1f);
    private static readonly Color s_promptPanel = new(0.13f, 0.16f, 0.25f, 1f);
    private static readonly Color s_starIdle = new(1f, 0.78f, 0.1f, 0.3f);

    private AdScreen _screen = null!;
    private ReviewService _review = null!;
    private GameObject _ad = null!;
    private Image _creative = null!;
    private Text _headline = null!;
    private Text _details = null!;
    private Image _countdownRing = null!;
    private Text _countdown = null!;
    private Button _close = null!;
    private Text _closeLabel = null!;
    private Text _status = null!;
    private Image _progress = null!;
    private Image _banner = null!;
    private Text _bannerText = null!;
    private GameObject _prompt = null!;
    private Text _promptTitle = null!;
    private Text _promptHint = null!;
    private Text _promptLater = null!;
    private readonly Image[] _stars = new Image[5];
    /// <summary>
    /// The presentation the widgets were last set up for, or null when no advertisement is up.
    /// Refresh compares it with the current one to notice a new advertisement.
    /// </summary>
    private AdPresentation? _shown;
    /// <summary>
    /// The second count last written to the texts. -1 means nothing is written yet, so the next
    /// Refresh fills them in.
    /// </summary>
    private int _secondsShown = -1;
    /// <summary>
    /// The AdScreen.BannerVersion last painted; the strip is repainted only when the two differ.
    /// </summary>
    private int _bannerVersion = -1;

    /// <summary>The view of <paramref name="runtime"/>, built on first call.</summary>
    public static AdOverlayView Ensure(Runtime runtime)
    {
        // The overlay lives among the roots of the persistent scene, so searching there finds it
        // after any scene load without a static reference, which could outlive its runtime.
        foreach (var root in runtime.Scenes.PersistentScene.RootObjects)
        {
            var existing = root.GetComponent<AdOverlayView>();
            if (existing.IsAlive()) return existing;
        }
        var canvas = UiFactory.Canvas(ObjectName, SortOrder);
        // This move is what lets the search above find the overlay next time. Without it a later
        // call would build a second one, and a scene load would take this one away.
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var view = canvas.GameObject.AddComponent<AdOverlayView>();
        // Build follows AddComponent directly because Update uses the services and widgets that
        // Build assigns.
        view.Build(runtime, canvas.Transform);
        return view;
    }

    /// <summary>
    /// Creates the three groups (advertisement, banner, prompt) once and leaves each inactive, so
    /// Refresh only toggles and fills them. The services are fetched first because the button
    /// listeners and Refresh work through them.
    /// </summary>
    private void Build(Runtime runtime, Transform root)
    {
        _screen = runtime.GetSystem<AdScreen>();
        _review = runtime.GetSystem<ReviewService>();

        // Full-screen advertisement.
        var ad = UiFactory.Stretched("Advertisement", root);
        _ad = ad.GameObject;
        UiFactory.Image("Backdrop", ad.Transform, default, s_backdrop).RectTransform.Stretch();

        _creative = UiFactory.Image("Creative", ad.Transform, new Vector2(920f, 1180f), new Color(0.2f, 0.45f, 0.8f));
        // Decoration gives up raycasts here and below, so a pointer over it reaches the backdrop
        // instead. The drawn INSTALL button is such decoration and has no click handler.
        _creative.RaycastTarget = false;
        _creative.RectTransform.AnchoredPosition = new Vector2(0f, 60f);
        _headline = UiFactory.Text("Headline", _creative.Transform, new Vector2(840f, 420f), "", 84f);
        _headline.WordWrap = true;
        _headline.RectTransform.AnchoredPosition = new Vector2(0f, 260f);
        var install = UiFactory.Image("Install", _creative.Transform, new Vector2(520f, 140f), s_accent);
        install.RaycastTarget = false;
        install.RectTransform.AnchoredPosition = new Vector2(0f, -200f);
        UiFactory.Text("Label", install.Transform, new Vector2(520f, 140f), "INSTALL", 60f, TextAnchor.MiddleCenter, s_dark);
        _details = UiFactory.Text("Details", _creative.Transform, new Vector2(840f, 160f), "", 34f);
        _details.WordWrap = true;
        _details.RectTransform.AnchoredPosition = new Vector2(0f, -470f);

        var badge = UiFactory.Image("Badge", ad.Transform, new Vector2(120f, 70f), s_accent);
        badge.RaycastTarget = false;
        Corner(badge.RectTransform, new Vector2(0f, 1f), new Vector2(90f, -90f));
        UiFactory.Text("Label", badge.Transform, new Vector2(120f, 70f), "Ad", 44f, TextAnchor.MiddleCenter, s_dark);

        var disc = Disc(128);
        _countdownRing = UiFactory.Image("Countdown", ad.Transform, new Vector2(150f, 150f), s_accent, disc);
        _countdownRing.RaycastTarget = false;
        _countdownRing.Type = ImageType.Filled;
        _countdownRing.FillMethod = FillMethod.Radial360;
        _countdownRing.FillOrigin = 2;
        Corner(_countdownRing.RectTransform, new Vector2(1f, 1f), new Vector2(-110f, -110f));
        // A disc in the backdrop colour covers the middle of the filled disc and turns it into a
        // ring: 150 minus 122 leaves a rim 14 units wide.
        var ringHole = UiFactory.Image("Hole", _countdownRing.Transform, new Vector2(122f, 122f), s_backdrop, disc);
        ringHole.RaycastTarget = false;
        _countdown = UiFactory.Text("Seconds", _countdownRing.Transform, new Vector2(150f, 150f), "", 64f);

        _close = UiFactory.Button("Close", ad.Transform, new Vector2(300f, 120f), "Close", new Color(0.95f, 0.95f, 0.97f), null, 50f);
        // The button's centre is 370 units from the right edge, so it spans 220 to 520. The ring,
        // centred at 110, spans 35 to 185, which leaves a gap of 35 between them.
        Corner(_close.GetComponent<Image>()!.RectTransform, new Vector2(1f, 1f), new Vector2(-370f, -110f));
        _closeLabel = _close.GetComponentInChildren<Text>()!;
        _closeLabel.Color = s_dark;
        _close.OnClick.AddListener(() => _screen.Close());

        _status = UiFactory.Text("Status", ad.Transform, new Vector2(1000f, 120f), "", 44f);
        _status.WordWrap = true;
        Corner(_status.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 190f));

        var track = UiFactory.Image("Progress", ad.Transform, new Vector2(1080f, 24f), new Color(1f, 1f, 1f, 0.15f));
        track.RaycastTarget = false;
        // The anchors span the full width, so the -120 is a difference from the parent's width:
        // the track keeps a margin of 60 units on both sides, whatever the screen width. It
        // replaces the 1080 passed at creation.
        track.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(-120f, 24f));
        _progress = UiFactory.Image("Fill", track.Transform, default, s_accent);
        _progress.RaycastTarget = false;
        _progress.RectTransform.Stretch();
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _ad.SetActive(false);

        // Banner strip at the bottom.
        _banner = UiFactory.Image("Banner", root, new Vector2(0f, 150f), Color.White);
        // Anchored across the full width with a width difference of 0, so the strip is as wide as
        // the screen and 150 units high.
        _banner.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 150f));
        _bannerText = UiFactory.Text("Label", _banner.Transform, default, "", 38f, TextAnchor.MiddleCenter, s_dark);
        _bannerText.RectTransform.Stretch(20f, 0f, 20f, 0f);
        _banner.GameObject.SetActive(false);

        // Review prompt: a dark card with five stars, the texts the game gives (its language).
        var prompt = UiFactory.Stretched("Review", root);
        _prompt = prompt.GameObject;
        UiFactory.Image("Dim", prompt.Transform, default, new Color(0f, 0f, 0f, 0.6f)).RectTransform.Stretch();
        var card = Card(64, 24);
        var panel = UiFactory.Image("Panel", prompt.Transform, new Vector2(900f, 640f), s_promptPanel, card);
        panel.Type = ImageType.Sliced;
        _promptTitle = UiFactory.Text("Title", panel.Transform, new Vector2(820f, 120f), "", 64f, TextAnchor.MiddleCenter, s_accent);
        _promptTitle.RectTransform.AnchoredPosition = new Vector2(0f, 205f);
        _promptHint = UiFactory.Text("Hint", panel.Transform, new Vector2(820f, 80f), "", 40f, TextAnchor.MiddleCenter, Color.White);
        _promptHint.RectTransform.AnchoredPosition = new Vector2(0f, 110f);
        var star = Star(128);
        for (int stars = 1; stars <= 5; stars++)
        {
            // A copy for the click listener to capture. A for loop's variable is shared by the
            // lambdas made in it, so capturing it directly would make each star rate 6, its value
            // after the loop.
            int given = stars;
            var button = UiFactory.Button("Star" + stars, panel.Transform, new Vector2(140f, 140f), "", Color.White, star);
            var image = button.GetComponent<Image>()!;
            // Centres the row on star 3: the stars sit at -310, -155, 0, 155 and 310, with 15
            // units between stars 140 wide.
            image.RectTransform.AnchoredPosition = new Vector2((stars - 3) * 155f, -30f);
            image.Color = s_accent;
            button.OnClick.AddListener(() => _review.Rate(given));
            button.GameObject.AddComponent<ReviewStar>().Init(this, given);
            _stars[stars - 1] = image;
        }
        var later = UiFactory.Button("NotNow", panel.Transform, new Vector2(340f, 110f), "", new Color(0.3f, 0.34f, 0.45f), card, 44f);
        later.GetComponent<Image>()!.Type = ImageType.Sliced;
        later.GetComponent<Image>()!.RectTransform.AnchoredPosition = new Vector2(0f, -215f);
        _promptLater = later.GetComponentInChildren<Text>()!;
        _promptLater.Color = Color.White;
        later.OnClick.AddListener(_review.Dismiss);
        _prompt.SetActive(false);
    }

    /// <summary>A white disc with a soft edge, for the countdown ring.</summary>
    private static Sprite Disc(int size)
    {
        var rgba = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The distance from the pixel's centre, hence the 0.5, to the middle of the disc.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Opacity falls from 1 to 0 over the last pixel of the radius. With size 128,
                // pixel (0, 64) lies about 63.5 from the middle and gets an alpha near 0.5, while
                // the image corners are clamped to 0.
                float a = Math.Clamp(r - d, 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255f);
            }
        }
        return Sprite.FromRgba("ad-disc", size, size, rgba);
    }

    /// <summary>A white five-pointed star with a soft edge.</summary>
    private static Sprite Star(int size)
    {
        var canvas = new PixelCanvas(size, size);
        Span<Vector2> points = stackalloc Vector2[10];
        float c = size / 2f, outer = size * 0.48f, inner = outer * 0.42f;
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting at -90 degrees. Even ones lie on the outer
            // radius and odd ones on the inner, which makes the five tips.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            // With size 128 the outer radius is 61.44, so point 0 lands at (64, 4.56). The star
            // reaches only about 49.7 the opposite way, and the added 2 evens out part of that
            // difference.
            points[i] = new Vector2(c + r * MathF.Cos(angle), c + 2f + r * MathF.Sin(angle));
        }
        canvas.FillPolygon(points, Color.White);
        return canvas.ToSprite("review-star");
    }

    /// <summary>A white rounded card, nine-sliced by its corners.</summary>
    private static Sprite Card(int size, int radius)
    {
        var canvas = new PixelCanvas(size, size);
        canvas.FillRoundedRect(0f, 0f, size, size, radius, Color.White);
        // The border equals the radius, so slicing keeps the rounded corners undistorted. For size
        // 64 and radius 24, a middle of 16 pixels is left to stretch.
        return canvas.ToSprite("review-card", new Vector4(radius));
    }

    /// <summary>Lights the stars up to <paramref name="upTo"/> and dims the rest, as a hover over a star shows the rating it gives; 0 lights all.</summary>
    internal void LightStars(int upTo)
    {
        // Index i holds star i + 1, so upTo = 3 lights indices 0 to 2.
        for (int i = 0; i < _stars.Length; i++) _stars[i].Color = upTo == 0 || i < upTo ? s_accent : s_starIdle;
    }

    /// <summary>
    /// Texts are read only as the prompt appears, so a change made while it is up shows at its next
    /// appearance. Returning from under an advertisement counts as one, and it also clears any
    /// hover lighting.
    /// </summary>
    private void ShowPrompt(bool visible)
    {
        if (visible)
        {
            var texts = _review.Texts;
            _promptTitle.Value = texts.Title;
            _promptHint.Value = texts.Hint;
            _promptLater.Value = texts.Later;
            LightStars(0);
        }
        _prompt.SetActive(visible);
    }

    /// <summary>
    /// Pins a widget's centre at an offset from one anchor point. Using the same anchor for both
    /// ends keeps the size fixed, and passing SizeDelta back preserves the size given at creation.
    /// </summary>
    private static void Corner(RectTransform rt, Vector2 anchor, Vector2 position) =>
        rt.Set(anchor, anchor, new Vector2(0.5f), position, rt.SizeDelta);

    protected override void Update() => Refresh();

    /// <summary>Brings the widgets in line with the SDKs' state; the view also calls it itself every frame.</summary>
    public void Refresh()
    {
        // Read once, so the advertisement, banner and prompt decisions below agree within one
        // pass.
        var p = _screen.Current;
        if (p is null)
        {
            if (_ad.ActiveSelf) _ad.SetActive(false);
            // Cleared together with hiding, because ShowCreative is what activates the group again
            // and it runs only when _shown differs from the current presentation.
            _shown = null;
        }
        else
        {
            if (_shown != p) ShowCreative(p);
            // The share of the countdown still to run; a duration of zero or less counts as
            // finished and avoids a division by zero. With 4 of 10 seconds remaining, the ring is
            // filled to 0.4 and the bar to 0.6.
            float left = p.Duration <= 0f ? 0f : Math.Clamp(p.Remaining / p.Duration, 0f, 1f);
            _countdownRing.FillAmount = left;
            _progress.FillAmount = 1f - left;
            // The label and status below are rewritten only when this number changes, so anything
            // added to them must change along with it or reset _secondsShown.
            int seconds = p.CountdownFinished ? 0 : p.SecondsShown;
            bool canClose = p.CanClose;
            if (_close.GameObject.ActiveSelf != canClose) _close.GameObject.SetActive(canClose);
            // Texts change once a second, not every frame.
            if (seconds != _secondsShown)
            {
                _secondsShown = seconds;
                _countdown.Value = seconds.ToString(CultureInfo.InvariantCulture);
                _closeLabel.Value = p.Format == AdFormat.Rewarded && !p.CountdownFinished ? "Skip" : "Close";
                _status.Value = StatusText(p);
            }
        }

        var banners = _screen.VisibleBanners;
        // The banner gives way to a full-screen advertisement. Its version is compared only while
        // it is up, so changes made while hidden are painted when it returns.
        bool bannerUp = banners.Count > 0 && p is null;
        if (_banner.GameObject.ActiveSelf != bannerUp) _banner.GameObject.SetActive(bannerUp);
        if (bannerUp && _bannerVersion != _screen.BannerVersion)
        {
            _bannerVersion = _screen.BannerVersion;
            // Only the first visible banner is painted, even when the list holds more.
            _banner.Color = banners[0].Background;
            _bannerText.Value = "Advertisement - " + (banners[0].Info?.NetworkName ?? "banner") + " - " + banners[0].UnitId;
        }

        // An advertisement that opens while the prompt is up covers it until it closes.
        bool promptUp = _review.IsPromptVisible && p is null;
        if (_prompt.ActiveSelf != promptUp) ShowPrompt(promptUp);
    }

    /// <summary>
    /// Sets up the parts that stay fixed for one presentation; Refresh handles the countdown. The
    /// colour and headline derive from the creative's identifier, so the same creative looks the
    /// same each time.
    /// </summary>
    private void ShowCreative(AdPresentation p)
    {
        _shown = p;
        // Forces the countdown, close label and status to be written for the new advertisement,
        // even if its first second count equals the last one's.
        _secondsShown = -1;
        _ad.SetActive(true);
        int seed = StableHash(p.Info.CreativeIdentifier);
        float hue = (seed % 360) / 360f;
        _creative.Color = FromHue(hue);
        // For example, the identifier "a" hashes to 17 * 31 + 97 = 624, giving hue 264 / 360 and
        // headline index 624 % 5 = 4.
        _headline.Value = Headlines[seed % Headlines.Length];
        _details.Value = p.Format switch
        {
            AdFormat.Rewarded => "Rewarded video",
            AdFormat.AppOpen => "Welcome back",
            _ => "Interstitial",
        } + " - " + p.Info.NetworkName + " - " + p.Info.AdUnitIdentifier;
    }

    /// <summary>
    /// Arms are tried in order, so each finished case must stand before the general one for its
    /// format. App-open advertisements show the same text throughout, and formats not named here
    /// get the interstitial wording.
    /// </summary>
    private static string StatusText(AdPresentation p) => p.Format switch
    {
        AdFormat.Rewarded when p.CountdownFinished => "Reward earned! You can close the ad now.",
        AdFormat.Rewarded => string.Create(CultureInfo.InvariantCulture, $"Watch to the end to earn the reward - {p.SecondsShown} s"),
        AdFormat.AppOpen => "Tap Close to return to the game.",
        _ when p.CountdownFinished => "",
        _ => string.Create(CultureInfo.InvariantCulture, $"The ad can be closed in {p.SecondsShown} s"),
    };

    private static readonly string[] Headlines =
    [
        "Build the longest railway in the world!",
        "Merge trains. Earn gold. Repeat.",
        "Can you solve level 100?",
        "The puzzle everyone is talking about",
        "Grow your own island city",
    ];

    /// <summary>
    /// Used instead of string.GetHashCode, whose result differs between runs of the program.
    /// </summary>
    private static int StableHash(string text)
    {
        int h = 17;
        foreach (char c in text) h = unchecked(h * 31 + c);
        // Clears the sign bit after a possible overflow, so the remainders taken by the caller
        // cannot be negative and stay valid as an array index.
        return h & int.MaxValue;
    }

    private static Color FromHue(float hue)
    {
        // The three channels read the same curve a third of a turn apart. Hue 0 gives red 1 and
        // green and blue 0, which the next line squeezes into 0.25 to 0.75, so no colour is very
        // dark or glaring.
        float r = Channel(hue + 1f / 3f), g = Channel(hue), b = Channel(hue - 1f / 3f);
        return new Color(0.25f + 0.5f * r, 0.25f + 0.5f * g, 0.25f + 0.5f * b, 1f);

        static float Channel(float t)
        {
            // Wraps the offset hue into 0 to 1, as hue + 1/3 can exceed 1 and hue - 1/3 can be
            // negative.
            t = t - MathF.Floor(t);
            // Rises over the first sixth, stays at 1 until one half, falls to 0 at two thirds and
            // stays there.
            return t < 1f / 6f ? 6f * t : t < 0.5f ? 1f : t < 2f / 3f ? (2f / 3f - t) * 6f : 0f;
        }
    }
}

/// <summary>A star of the review prompt: under the pointer it lights itself and the stars before it.</summary>
internal sealed class ReviewStar : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    private AdOverlayView _view = null!;
    private int _stars;

    /// <summary>
    /// Must run before the first pointer event, since the handlers use _view unchecked; Build calls
    /// it right after adding the component.
    /// </summary>
    public void Init(AdOverlayView view, int stars)
    {
        _view = view;
        _stars = stars;
    }

    public void OnPointerEnter(PointerEventData eventData) => _view.LightStars(_stars);

    /// <summary>
    /// Passing 0 lights all five stars again, the same look the prompt opens with.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => _view.LightStars(0);
}
