using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>A plain holder of a progress bar's parts; the image's fill amount is the progress.</summary>
public class ProgressBar : Behaviour
{
    public Image? image;
    public RectTransform? icon;
    public Text? text;
}
