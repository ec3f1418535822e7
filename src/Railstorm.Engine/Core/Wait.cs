namespace Railstorm.Engine;

/// <summary>Yield values a routine understands besides <c>null</c> (next frame), another <see cref="System.Collections.IEnumerator"/> and a <see cref="Routine"/>.</summary>
public abstract class Wait
{
}
