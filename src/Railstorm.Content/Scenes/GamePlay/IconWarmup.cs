using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Content;

/// <summary>
/// Draws the game's icons ahead of need, one a frame from the menu on. Drawn on demand, the four cards of a station
/// popup cost up to 80 ms in the very frame the train stops; the menu has frames to spare.
/// </summary>
public sealed class IconWarmup : Behaviour
{
    private string[] _names = [];
    private int _next;

    protected override void Start() =>
        // Station cards first: they are the ones asked for mid-run.
        _names = IconCatalog.Names
            .OrderBy(n => n.StartsWith("Icon.Booster.", StringComparison.Ordinal) || n.StartsWith("Icon.Weapon.", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(n => n, StringComparer.Ordinal)
            .ToArray();

    protected override void Update()
    {
        var resources = Runtime.Current.Resources;
        while (_next < _names.Length && resources.IsLoaded(_names[_next])) _next++;
        if (_next == _names.Length)
        {
            Enabled = false;
            return;
        }
        resources.Load<Sprite>(_names[_next++]);
    }
}
