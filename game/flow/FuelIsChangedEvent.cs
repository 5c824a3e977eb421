namespace Dunmarrow.Game.Flow;

/// <summary>Fuel burnt this frame: seconds left and the share of the starting fuel.</summary>
public readonly record struct FuelIsChangedEvent(float Fuel, float Progress);
