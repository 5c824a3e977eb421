namespace Dunmarrow.Game.Flow;

/// <summary>Any upgrade was bought.</summary>
public readonly record struct UpgradeEvent;
