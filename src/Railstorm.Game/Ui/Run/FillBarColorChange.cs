/*
 * Colours two images from a ratio passed in by the caller: Initialize sets the thresholds, and
 * each UpdateVisual call picks a flash, a warning or a step back towards normal. Easing happens
 * only inside UpdateVisual, so a flash stays until the next call.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>Colour feedback of an ammunition fill: a flash when it becomes full, a warning when a shot no longer fits.</summary>
public class FillBarColorChange : Behaviour
{
    public Image? ForegroundImage;
    public Image? BackgroundImage;
    public Color DefaultForegroundColor = Color.White;
    public Color FlashForegroundColorFull = Color.White;
    public Color DefaultBackgroundColor = new(0f, 0f, 0f, 0.5f);
    public Color FlashBackgroundColorEmpty = new(0.9f, 0.2f, 0.2f, 1f);
    public float FullValue = 1f;
    public float EmptyValue;
    public float ColorChangeSharpness = 5f;
    public float _previousValue;

    public void Initialize(float fullValueRatio, float emptyValueRatio)
    {
        FullValue = fullValueRatio;
        EmptyValue = emptyValueRatio;
        // Starting from the full ratio keeps a fill that begins full from flashing on its first
        // update.
        _previousValue = fullValueRatio;
    }

    public void UpdateVisual(float currentRatio)
    {
        if (currentRatio == FullValue && currentRatio != _previousValue)
        {
            if (ForegroundImage.IsAlive()) ForegroundImage.Color = FlashForegroundColorFull;
        }
        else if (currentRatio < EmptyValue)
        {
            if (BackgroundImage.IsAlive()) BackgroundImage.Color = FlashBackgroundColorEmpty;
        }
        else
        {
            // With sharpness 5, a 0.02 s frame moves the colour a tenth of the way; a frame of 0.2
            // s or longer lands on the target.
            float f = Math.Clamp(Time.DeltaTime * ColorChangeSharpness, 0f, 1f);
            if (ForegroundImage.IsAlive())
            {
                var target = currentRatio < 0.4f ? FlashBackgroundColorEmpty : DefaultForegroundColor;
                ForegroundImage.Color = Color.Lerp(ForegroundImage.Color, target, f);
            }
            if (BackgroundImage.IsAlive()) BackgroundImage.Color = Color.Lerp(BackgroundImage.Color, DefaultBackgroundColor, f);
        }
        _previousValue = currentRatio;
    }
}
