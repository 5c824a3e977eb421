using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement.Events;

namespace Dunmarrow.Game.Flow;

/// <summary>Base of behaviour that runs only while a level is played: disabled from creation until the level starts,
/// and again once it is completed. Subclasses that override <see cref="OnCreate"/> or <see cref="OnDestroy"/> call the
/// base.</summary>
public abstract class LevelplayBehaviour : Behaviour
{
    private EventListener<LevelStartEvent>? _onLevelStart;
    private EventListener<LevelCompletedEvent>? _onLevelCompleted;

    protected override void OnCreate()
    {
        _onLevelStart = OnLevelStart;
        _onLevelCompleted = OnLevelCompleted;
        EventBus<LevelStartEvent>.AddListener(_onLevelStart);
        EventBus<LevelCompletedEvent>.AddListener(_onLevelCompleted);
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_onLevelStart is not null)
        {
            EventBus<LevelStartEvent>.RemoveListener(_onLevelStart);
            EventBus<LevelCompletedEvent>.RemoveListener(_onLevelCompleted!);
        }
    }

    private void OnLevelStart(object sender, LevelStartEvent e) => Enabled = true;

    private void OnLevelCompleted(object sender, LevelCompletedEvent e) => Enabled = false;
}
