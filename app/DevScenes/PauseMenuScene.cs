using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.StateMachine;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>The game scene played into its first level by taps, then paused: the pause menu over a running level, for
/// screenshots and for looking at the menu without a keyboard.</summary>
public static class PauseMenuScene
{
    public static void Build(Scene scene)
    {
        GameScene.Build(scene);
        new GameObject("Pause Showcase").AddComponent<PauseShowcase>();
    }

    private sealed class PauseShowcase : Behaviour
    {
        private int _frames;
        private int _playFrames;
        private StateMachine? _machine;

        protected override void OnUpdate()
        {
            _frames++;
            if (!_machine.IsPresent())
            {
                _machine = FindObjectOfType<StateMachine>();
            }
            StateMachine? machine = _machine;
            if (machine is null || PauseMenu.IsPaused)
            {
                return;
            }
            if (machine.CurrentState is LevelPlayState)
            {
                // Let the tornado pull in a few pieces first, so the paused level shows some play.
                if (++_playFrames == 90)
                {
                    PauseMenu.Instance?.Open();
                }
            }
            else if (_frames % 10 == 0)
            {
                Input.Feed.Tap(Input.MouseLeftPointerId, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.62f));
            }
        }
    }
}
