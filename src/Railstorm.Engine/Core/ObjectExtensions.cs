using System.Diagnostics.CodeAnalysis;

namespace Railstorm.Engine;

public static class ObjectExtensions
{
    /// <summary>The one test for "is there an instance": false for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
