namespace Clearround.Game.Ads;

/// <summary>The advertising identifiers from the settings file.</summary>
public sealed record AdIdentifiers(string VideoGameId, string BannerUnitId, string InterstitialUnitId);
