/*
 * Draws a mock game screen and then brings up a single advertisement or the review prompt on top
 * of it. Build lays out the canvas and adds a Driver, which does the rest at run time. The
 * Driver's Start reads the wanted format, sets up the ad network and starts the SDK; its Update
 * waits for initialisation, requests the ad, polls until it is ready and shows it once. The _shown
 * flag ends that cycle.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;

namespace Railstorm.Content;

/// <summary>
/// A gallery of the SDK stand-ins' screens over a mock game screen: the setting "ads.gallery.format" picks
/// interstitial (default), rewarded, appopen, banner or review. The advertisement loads at once and stays up.
/// </summary>
public static class AdsGalleryScene
{
    public const string Name = "AdsGallery";

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("GalleryCanvas");
        var root = canvas.Transform;
        UiFactory.Stretched("Background", root).GameObject.AddComponent<Image>().Color = Palette.Sky;
        var ground = UiFactory.Image("Ground", root, new Vector2(0f, 700f), Palette.Grass);
        ground.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 700f));
        var title = UiFactory.Text("Title", root, new Vector2(1000f, 160f), "RAILSTORM", 120f, TextAnchor.MiddleCenter, Palette.Night);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 600f);
        var button = UiFactory.Button("Play", root, new Vector2(520f, 160f), "开始", Palette.Sunrise, null, 70f);
        button.GetComponent<Image>()!.RectTransform.AnchoredPosition = new Vector2(0f, -300f);

        new GameObject("Gallery").AddComponent<Driver>();
    }

    private sealed class Driver : Behaviour
    {
        private bool _shown;
        private InterstitialAd? _interstitial;
        private RewardedAd? _rewarded;
        private AppOpenAd? _appOpen;
        private string _format = "interstitial";

        protected override void Start()
        {
            var runtime = Runtime.Current;
            // Trimming and lower-casing let " Rewarded " match the case "rewarded" below; an
            // unknown text falls to the default branch and gives an interstitial.
            _format = runtime.Settings.GetString("ads.gallery.format", "interstitial").Trim().ToLowerInvariant();
            var network = runtime.GetSystem<AdNetwork>();
            // The network is configured before Initialize, so the zero delays, full fill and zero
            // failure rates are in place when the SDK starts.
            network.LoadLatency = 0;
            network.InitLatency = 0;
            network.FillRate = 1;
            network.LoadFailureRate = 0;
            network.DisplayFailureRate = 0;
            network.AutoWatch = false;
            runtime.GetSystem<MobileAdsSdk>().Initialize(null);
        }

        protected override void Update()
        {
            var runtime = Runtime.Current;
            // Runs every frame, so it returns early until the SDK is ready and again once
            // something has been shown.
            if (_shown || !runtime.GetSystem<MobileAdsSdk>().IsInitialized) return;
            switch (_format)
            {
                case "rewarded":
                    // The first pass creates the ad and requests it; later frames keep the same
                    // object and just ask whether it has loaded.
                    _rewarded ??= Load(new RewardedAd(MobileAdsSdk.TestRewardedUnitId), r => r.LoadAd(new AdRequest()));
                    if (_rewarded.IsLoaded()) Show(_rewarded.Show);
                    break;
                case "appopen":
                    // The ad arrives through the callback, so Show runs in a later Update than the
                    // Load that delivered it.
                    if (_appOpen is null) AppOpenAd.Load(MobileAdsSdk.TestAppOpenUnitId, AdOrientation.Portrait, new AdRequest(), (ad, _) => _appOpen = ad);
                    else Show(_appOpen.Show);
                    break;
                case "banner":
                    // A banner needs no Show call here, so the flag is set by hand; otherwise each
                    // frame would create another view.
                    new BannerView(MobileAdsSdk.TestBannerUnitId, BannerPosition.BottomCenter).LoadAd(new AdRequest());
                    _shown = true;
                    break;
                case "review":
                    runtime.GetSystem<ReviewService>().RequestReview();
                    _shown = true;
                    break;
                default:
                    _interstitial ??= Load(new InterstitialAd(MobileAdsSdk.TestInterstitialUnitId), i => i.LoadAd(new AdRequest()));
                    if (_interstitial.IsLoaded()) Show(_interstitial.Show);
                    break;
            }
        }

        /// <summary>
        /// Hands the ad back so that creating it and starting its load fit in one ??= expression.
        /// </summary>
        private static T Load<T>(T ad, Action<T> load)
        {
            load(ad);
            return ad;
        }

        private void Show(Action show)
        {
            // Set before the call, so a show that throws is not tried again on the next frame.
            _shown = true;
            show();
        }
    }
}
