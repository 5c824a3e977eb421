using Dunmarrow.Engine;

namespace Dunmarrow.Game.Perks;

/// <summary>One perk stage on offer, copied from the offer builder to the cards and on to the owner.</summary>
/// <param name="Perk">The template or asset of the stage on offer.</param>
/// <param name="PerkID">Index in the active perk list, or active list length plus index in the passive list.</param>
/// <param name="StageNumber">Zero-based stage on offer = stages of this perk already taken.</param>
/// <param name="StageCount">Stages the perk has.</param>
public readonly record struct PerkOffer(IPerk? Perk, int PerkID, int StageNumber, int StageCount, Sprite? Icon, string? PerkName, string? Description);
