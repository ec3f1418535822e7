namespace Railstorm.Engine;

/// <summary>Packaged resources of the current runtime.</summary>
public static class Resources
{
    public static T? Load<T>(string name) where T : class => Runtime.Current.Resources.Load<T>(name);
    public static string? LoadText(string name) => Runtime.Current.Resources.LoadText(name);
}
