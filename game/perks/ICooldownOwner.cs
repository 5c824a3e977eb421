namespace Dunmarrow.Game.Perks;

/// <summary>A live perk whose seconds between actions follow the owner's cooldown multiplier.</summary>
public interface ICooldownOwner
{
    float Cooldown { get; set; }
}
