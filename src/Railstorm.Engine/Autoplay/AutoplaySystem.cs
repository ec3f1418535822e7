namespace Railstorm.Engine;

/// <summary>
/// Where content registers its bot: <c>runtime.GetSystem&lt;AutoplaySystem&gt;().Factory = () =&gt; new MyBot();</c>.
/// Without a factory, --autoplay runs the game unattended and says so.
/// </summary>
public sealed class AutoplaySystem : EngineSystem
{
    public Func<IAutoplayDriver>? Factory { get; set; }

    /// <summary>The attached driver, if autoplay was requested and a factory exists.</summary>
    public IAutoplayDriver? Driver { get; private set; }

    /// <summary>Creates and attaches the driver; null when none is registered.</summary>
    public IAutoplayDriver? Start(AutoplayRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Driver is not null) throw new InvalidOperationException("Autoplay is already running.");
        if (Factory is null) return null;
        Driver = Factory();
        Driver.Attach(Runtime, request);
        return Driver;
    }
}
