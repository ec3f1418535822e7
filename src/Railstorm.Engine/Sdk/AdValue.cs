namespace Railstorm.Engine.Sdk;

/// <summary>A paid amount in micro-units of <see cref="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
