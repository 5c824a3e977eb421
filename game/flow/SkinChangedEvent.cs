namespace Dunmarrow.Game.Flow;

/// <summary>The player selected another tornado skin.</summary>
public readonly record struct SkinChangedEvent(SkinDatabase.Skin Skin);
