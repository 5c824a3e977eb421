using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Lays the active children of its rectangle out in one centred row or column with a fixed gap, in sibling
/// order, each keeping its own size. It re-arranges only when the set of active children changes (cards created,
/// cards hidden), so a steady panel costs one pass over its children per frame and writes nothing.</summary>
public sealed class StackLayout : Behaviour
{
    /// <summary>Top to bottom when true, left to right otherwise.</summary>
    public bool vertical = true;

    /// <summary>Gap between neighbours, canvas units.</summary>
    public float spacing = 24f;

    private int _arrangedSignature = -1;

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        Transform parent = Transform;
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            RectTransform? child = ShownChild(parent.GetChild(i));
            if (child is not null)
            {
                total += vertical ? child.SizeDelta.Y : child.SizeDelta.X;
                shown++;
            }
        }
        total += Math.Max(0, shown - 1) * spacing;
        float cursor = -total * 0.5f;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            RectTransform? child = ShownChild(parent.GetChild(i));
            if (child is null)
            {
                continue;
            }
            Vector2 size = child.SizeDelta;
            float extent = vertical ? size.Y : size.X;
            float middle = cursor + extent * 0.5f;
            child.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), vertical ? new Vector2(0f, -middle) : new Vector2(middle, 0f), size);
            cursor += extent + spacing;
        }
        _arrangedSignature = Signature();
    }

    protected override void OnEnable() => Arrange();

    protected override void OnLateUpdate()
    {
        if (Signature() != _arrangedSignature)
        {
            Arrange();
        }
    }

    /// <summary>Changes whenever a child is added, removed or shown or hidden.</summary>
    private int Signature()
    {
        Transform parent = Transform;
        int signature = parent.ChildCount;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            signature = signature * 31 + (parent.GetChild(i).GameObject.ActiveSelf ? parent.GetChild(i).GameObject.InstanceId : 0);
        }
        return signature;
    }

    private static RectTransform? ShownChild(Transform child)
        => child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;
}
