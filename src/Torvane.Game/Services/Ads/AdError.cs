namespace Torvane.Game.Services.Ads;

/// <summary>Why an ad failed to load, as the ad network reports it.</summary>
public sealed record AdError(string Message);
