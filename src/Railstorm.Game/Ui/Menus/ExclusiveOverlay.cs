using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Of the end-of-run overlays only the one shown last stays up: the win text never stands over the loss text.</summary>
public class ExclusiveOverlay : Behaviour
{
    public GameObject[] others = [];

    protected override void OnEnable()
    {
        foreach (var other in others)
        {
            if (other.IsAlive() && other != GameObject) other.SetActive(false);
        }
    }
}
