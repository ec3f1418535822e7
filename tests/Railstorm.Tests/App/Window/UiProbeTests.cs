/*
 * Checks the file protocol by which an outside script asks where UI elements are. Each test builds
 * a small canvas, steps once so that it is in place, and calls Ask, which writes the request file,
 * steps the host until the reply file appears and returns its lines. Both files live in a
 * temporary data directory that belongs to one test.
 */
using System.Numerics;
using Railstorm.App.Window;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.App.Window;

public sealed class UiProbeTests : IDisposable
{
    // 540 x 960 window over the 1080 x 1920 canvas: a 300-unit button in the middle covers 195..345 x 405..555.
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "railstorm-probe-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public UiProbeTests()
    {
        Directory.CreateDirectory(_dataDir);
        _host = new HeadlessHost(dataPath: _dataDir);
        // The result is dropped: the call is there so that the runtime has the probe before the
        // first request is written.
        _host.Runtime.GetSystem<UiProbe>();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private string Request => Path.Combine(_dataDir, UiProbe.RequestFileName);
    private string Reply => Path.Combine(_dataDir, UiProbe.ReplyFileName);

    /// <summary>
    /// Writes one name per line and steps at most 30 frames for the answer. The request must be
    /// gone by then, and the reply is deleted after reading, or the next call would stop at once on
    /// the old answer.
    /// </summary>
    private string[] Ask(params string[] names)
    {
        File.WriteAllLines(Request, names);
        for (int i = 0; i < 30 && !File.Exists(Reply); i++) _host.Step();
        Assert.False(File.Exists(Request));
        var lines = File.ReadAllLines(Reply);
        File.Delete(Reply);
        return lines;
    }

    [Fact]
    public void A_request_names_elements_and_the_reply_gives_their_window_rects_hits_and_labels()
    {
        var canvas = UiFactory.Canvas("menu");
        UiFactory.Button("PlayButton", canvas.Transform, new Vector2(300, 300), "开始", Color.White);
        var shop = UiFactory.Button("ShopButton", canvas.Transform, new Vector2(200, 100), "Shop", Color.White);
        // Canvas y grows upwards and window y downwards, at half the scale: -600 puts the centre
        // at 480 + 300 = 780, and half the height of 50 above that is the expected top of 755.
        shop.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -600f);
        var bar = UiFactory.Image("Bar", canvas.Transform, new Vector2(400, 40), Color.White);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        bar.RectTransform.AnchoredPosition = new Vector2(0f, 600f);
        UiFactory.Button("Hidden", canvas.Transform, new Vector2(100, 100), "x", Color.White).GameObject.SetActive(false);
        _host.Step();
        var label = shop.GameObject.GetComponentInChildren<Text>()!.GameObject.Name;

        // Nine names go in and eight lines come out, since the empty name gets no answer. A slash
        // walks from parent to child, which tells apart the labels of two buttons that share a
        // name; ShopButton does not lie under Hidden, so that path is missing.
        Assert.Equal(
            [
                "PlayButton\tshown\t195\t405\t150\t150\t1\t-\t开始",
                "ShopButton\tshown\t220\t755\t100\t50\t1\t-\tShop",
                "Hidden\thidden\t245\t455\t50\t50\t0\t-\tx",
                "Ghost\tmissing",
                "Bar\tshown\t170\t170\t200\t20\t1\t0.250\t",
                // A label takes no clicks itself; its button does.
                $"ShopButton/{label}\tshown\t220\t755\t100\t50\t0\t-\tShop",
                $"PlayButton/{label}\tshown\t195\t405\t150\t150\t0\t-\t开始",
                $"Hidden/ShopButton/{label}\tmissing",
            ],
            Ask("PlayButton", "ShopButton", "", "Hidden", "Ghost", "Bar", $"ShopButton/{label}", $"PlayButton/{label}", $"Hidden/ShopButton/{label}"));
    }

    [Fact]
    public void An_element_under_a_panel_is_reported_as_not_hit()
    {
        var canvas = UiFactory.Canvas("menu");
        UiFactory.Button("PlayButton", canvas.Transform, new Vector2(300, 300), "Play", Color.White);
        // The higher sort order puts the popup above the menu, and its image spans the whole
        // canvas. The button stays "shown" with the same rectangle, and only its hit field drops
        // to 0.
        var cover = UiFactory.Canvas("popup", sortOrder: 10);
        UiFactory.Image("Blocker", cover.Transform, new Vector2(1080, 1920), new Color(0f, 0f, 0f, 0.5f));
        _host.Step();

        Assert.Equal("PlayButton\tshown\t195\t405\t150\t150\t0\t-\tPlay", Ask("PlayButton")[0]);
    }
}
