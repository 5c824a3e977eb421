using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.UI;

/// <summary>Debug readout of the pieces currently falling under physics.</summary>
public sealed class ActiveRigidyBodyCounterUI : Behaviour
{
    public Label? label;

    public string format = "Active Rigidybody Count: {0}";

    private int _shownCount = -1;

    protected override void OnUpdate()
    {
        int count = DynamicRigidbodyCountKeeper.Count;
        // The text is rebuilt only when the count changes, so a steady count costs no string per frame.
        if (count == _shownCount || !label.IsPresent())
        {
            return;
        }
        _shownCount = count;
        label!.Text = string.Format(CultureInfo.InvariantCulture, format, count);
    }
}
