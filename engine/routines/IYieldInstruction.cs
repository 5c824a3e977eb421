namespace Dunmarrow.Engine;

/// <summary>Anything a routine can yield to wait on; checked once per frame in the update phase.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
