using System.Numerics;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>The item the crane holds: where it was and under what it hung when picked, so it can be put back.</summary>
public class PickedItem
{
    public readonly Transform transform;
    public readonly Vector3 initialPosition;
    private readonly Transform? initialParent;
    private readonly SequenceItem? _item;

    public PickedItem(Transform hit)
    {
        transform = hit;
        initialPosition = hit.Position;
        _item = hit.GameObject.GetComponentInParent<SequenceItem>();
        initialParent = ItemTransform?.Parent;
    }

    public SequenceItem? Item => _item;

    private Transform? ItemTransform => _item?.itemTransform ?? _item?.Transform;

    public void SetParent(Transform? parent) => ItemTransform?.SetParent(parent, keepWorld: true);

    public void ClearParent() => ItemTransform?.SetParent(initialParent, keepWorld: true);

    public void ResetToInitialPosition() => transform.Position = initialPosition;
}
