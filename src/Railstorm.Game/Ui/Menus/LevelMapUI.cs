using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>One level marker of the world map: coloured by its status, pulsing while it is the current level.</summary>
public class LevelMapUI : Behaviour
{
    public Image? levelImage;

    private Tween _hightlightTweener;
    private bool _firstInit = true;
    private Vector3 _ogLocalScale = Vector3.One;

    public bool IsHighlighting => _hightlightTweener.IsPlaying;

    public void Init(MapUIStatus mapUIStatus)
    {
        if (_firstInit)
        {
            _firstInit = false;
            _ogLocalScale = Transform.LocalScale;
            _hightlightTweener = Transform.TweenScale(_ogLocalScale + new Vector3(0.4f), 0.25f)
                .SetLoops(-1, LoopType.Yoyo)
                .Pause();
        }
        SetLevelUIStatus(mapUIStatus);
    }

    public void SetLevelUIStatus(MapUIStatus mapUIStatus) => SetStatusColor(levelImage, mapUIStatus);

    public void DoHightlighting() => _hightlightTweener.Play();

    public void StopHightlighting()
    {
        _hightlightTweener.Pause();
        if (!_firstInit) Transform.LocalScale = _ogLocalScale;
    }

    /// <summary>The grey of a status written as (g, g, g, 1); an unknown status leaves the colour as it is.</summary>
    internal static void SetStatusColor(Image? image, MapUIStatus status)
    {
        if (!image.IsAlive()) return;
        float? grey = status switch
        {
            MapUIStatus.Locked => 0f,
            MapUIStatus.Blur => 0.3f,
            MapUIStatus.Unlock => 1f,
            _ => null,
        };
        if (grey is float g) image.Color = new Color(g, g, g, 1f);
    }
}
