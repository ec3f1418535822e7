namespace Railstorm.Engine;

/// <summary>Lighting and fog of the world. Each scene starts from these defaults; its builder sets its own.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface, whatever way it faces.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.72f, 0.82f, 0.90f);

    /// <summary>Linear fog: clear up to the start distance, fully fog-coloured from the end distance.</summary>
    public float FogStartDistance { get; set; } = 40f;

    public float FogEndDistance { get; set; } = 250f;

    public void Reset()
    {
        var defaults = new RenderSettings();
        AmbientLight = defaults.AmbientLight;
        Fog = defaults.Fog;
        FogColor = defaults.FogColor;
        FogStartDistance = defaults.FogStartDistance;
        FogEndDistance = defaults.FogEndDistance;
    }

    /// <summary>The settings of the current runtime.</summary>
    public static RenderSettings Current => Runtime.Current.GetSystem<RenderWorld>().Settings;
}
