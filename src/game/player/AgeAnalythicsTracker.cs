using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Turns the child's press on the age screen's pictures into an <see cref="BorviGame.AgeValue"/>.</summary>
// Spelled so on purpose: scene files name the component by this name.
public class AgeAnalythicsTracker : Component
{
    public ImageRadioGroup? targetRadioGroup;
    public List<AgeButtonValuePair> ageMap = new();

    public readonly Dictionary<GameObject, AgeValue> ageMappings = new();

    /// <summary>The last age chosen.</summary>
    public AgeValue AgeValue { get; set; } = AgeValue.age5;

    /// <summary>Raised on each press of a picture that stands for an age.</summary>
    public event Action<AgeValue>? OnAgeClick;

    public void AddListener(Action<AgeValue> subscriber) => OnAgeClick += subscriber;

    public void RemoveListener(Action<AgeValue> subscriber) => OnAgeClick -= subscriber;

    protected override void OnCreated()
    {
        targetRadioGroup?.AddListener(TargetClick);
        foreach (var pair in ageMap)
            if (pair.Target is not null) ageMappings[pair.Target] = pair.Age;
    }

    public void TargetClick(GameObject target)
    {
        if (!ageMappings.TryGetValue(target, out var age)) return;
        AgeValue = age;
        OnAgeClick?.Invoke(age);
    }
}
