using System.Numerics;

namespace Dunmarrow.Common.Input;

/// <summary>Told when a followed pointer goes down, how far (inches) it has travelled since, and when it lifts.</summary>
public interface ISinglePointerRunnerInputListener
{
    void OnInputStart();

    void OnDrag(Vector2 cumulativeDrag);

    void OnInputEnd();
}
