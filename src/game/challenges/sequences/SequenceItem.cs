/*
 * Holds the unit a pickable item stands for and moves the item between its home place and a hiding
 * place. Home position and parent are recorded on creation, and later moves into view return
 * there. InitPosition jumps at once, while Show and Hide slide. A manager typically places the
 * item, gives it a unit with UpdateSet and then calls Show. With doNotMove set, the placing and
 * sliding methods return without doing anything.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.Tweens;

namespace BorviGame;

public enum SequenceItemPosition
{
    Hide = 0,
    Show = 1,
}

/// <summary>A pickable item of a challenge scene carrying one unit; slides out of view and back.</summary>
public class SequenceItem : Component
{
    public SpriteRenderer? image;
    public Transform? hidePosition;
    public Transform? itemTransform;
    public float movementSpeed = 1f;
    public bool startHidden;
    public TextLabel? textMesh;
    public bool doNotMove;

    private TrainingSetUnit _trainingSetUnit = new();
    private Vector3 _initialPosition;
    private Transform? _initialParent;

    protected override void OnCreated()
    {
        // Must precede the two lines below, which record the home place from this transform.
        itemTransform ??= Transform;
        _initialPosition = itemTransform.Position;
        _initialParent = itemTransform.Parent;
    }

    protected override void OnStart()
    {
        if (startHidden) InitPosition(SequenceItemPosition.Hide);
        // Starts with a blank unit, replacing one given before OnStart runs.
        _trainingSetUnit = new TrainingSetUnit();
    }

    public TrainingSetUnit GetSet() => _trainingSetUnit;

    /// <summary>Whether the item was last sent out of view (rather than into it).</summary>
    public bool IsHidden { get; private set; }

    public void InitPosition(SequenceItemPosition position)
    {
        if (doNotMove || itemTransform is null) return;
        // Without a hidePosition the item has nowhere to go, so it stays in place and counts as
        // visible.
        IsHidden = position == SequenceItemPosition.Hide && hidePosition is not null;
        if (position == SequenceItemPosition.Show) itemTransform.Position = _initialPosition;
        else if (hidePosition is not null) itemTransform.Position = hidePosition.Position;
    }

    public void ResetParent()
    {
        if (doNotMove || itemTransform is null) return;
        itemTransform.SetParent(_initialParent);
    }

    /// <summary>
    /// Text takes precedence: a unit with text turns the sprite off and fills the label, and the
    /// picture is used only when the text is null or empty.
    /// </summary>
    public void UpdateSet(TrainingSetUnit unit)
    {
        _trainingSetUnit = unit;
        if (string.IsNullOrEmpty(unit.text))
        {
            if (image is not null) image.sprite = unit.image;
            return;
        }
        if (image is not null) image.Enabled = false;
        if (textMesh is not null) textMesh.Text = LocalizationManager.TryApplyRTL(unit.text);
    }

    public void Show()
    {
        if (doNotMove || itemTransform is null) return;
        // Set as the slide begins, so the item counts as visible while still on its way.
        IsHidden = false;
        itemTransform.MoveTo(_initialPosition, movementSpeed).SetEase(Ease.InCubic);
    }

    public void Hide()
    {
        if (doNotMove || itemTransform is null) return;
        IsHidden = hidePosition is not null;
        if (hidePosition is not null) itemTransform.MoveTo(hidePosition.Position, movementSpeed).SetEase(Ease.InCubic);
        // Cleared even when there is no hidePosition, so an item that stays in place still loses
        // its label. The unit itself is kept, and GetSet goes on returning it.
        if (textMesh is not null) textMesh.Text = string.Empty;
    }
}
