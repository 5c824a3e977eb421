using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>A button that animates in (and becomes tappable) and out (and stops being tappable); the two calls are
/// bound to screen events in content.</summary>
public sealed class AnimatedButton : Behaviour
{
    public Animator? animator;
    public int enter = Animator.StringToHash("Enter");
    public int exit = Animator.StringToHash("Exit");

    private Button? _button;

    public Button Button
    {
        get
        {
            if (!_button.IsPresent())
            {
                _button = GameObject.GetComponent<Button>()
                    ?? throw new InvalidOperationException("AnimatedButton on '" + GameObject.Name + "' needs a Button on the same object; add one.");
            }
            return _button!;
        }
    }

    public void Enter()
    {
        Button.Enabled = true;
        Trigger(enter);
    }

    public void Exit()
    {
        Button.Enabled = false;
        Trigger(exit);
    }

    private void Trigger(int id)
    {
        if (animator.IsPresent())
        {
            animator!.SetTrigger(id);
        }
    }
}
