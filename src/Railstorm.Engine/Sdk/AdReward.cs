namespace Railstorm.Engine.Sdk;

/// <summary>The reward a rewarded advertisement pays out once watched to the end.</summary>
public readonly record struct AdReward(string Type, int Amount);
