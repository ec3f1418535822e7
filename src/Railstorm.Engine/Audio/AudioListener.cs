namespace Railstorm.Engine;

/// <summary>The ears of the scene, usually on the camera. The most recently enabled listener is the one that hears.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => GameObject.Runtime.GetSystem<AudioSystem>().AddListener(this);

    protected override void OnDisable() => GameObject.Runtime.GetSystem<AudioSystem>().RemoveListener(this);

    /// <summary>Pauses every source that does not ignore listener pause (advertisements pause the game's sound).</summary>
    public static bool Pause
    {
        get => Runtime.Current.GetSystem<AudioSystem>().Paused;
        set => Runtime.Current.GetSystem<AudioSystem>().Paused = value;
    }

    /// <summary>Overall output volume, 0 to 1.</summary>
    public static float Volume
    {
        get => Runtime.Current.GetSystem<AudioSystem>().Volume;
        set => Runtime.Current.GetSystem<AudioSystem>().Volume = value;
    }
}
