using Borvi.Engine.Assets;

namespace BorviGame;

/// <summary>
/// One unit of a training item: a text, a picture and a sound. Units are compared by their identity,
/// the text followed by the picture's name, never by reference.
/// </summary>
[Serializable]
public class TrainingSetUnit : IEquatable<TrainingSetUnit>
{
    public Sprite? image;
    public AudioClip? audio;
    public bool omitFromSet;
    public string? text;
    public string? imagePath;
    public string? audioPath;

    public string GetID() => (text ?? string.Empty) + (image?.Name ?? string.Empty);

    public bool Equals(TrainingSetUnit? other) =>
        other is not null && string.Equals(GetID(), other.GetID(), StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is TrainingSetUnit other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(GetID());

    public override string ToString() => GetID();
}
