namespace Railstorm.Engine;

/// <summary>An authored data asset: plain public fields, loaded from packaged JSON or made in code.</summary>
public abstract class DataAsset : EngineObject
{
    public static T CreateInstance<T>() where T : DataAsset, new() => new() { Name = typeof(T).Name };
}
