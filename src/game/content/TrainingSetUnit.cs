using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using REST;

namespace BorviGame;

/// <summary>
/// One unit of a training item: a text, a picture and a sound. Units are compared by their identity,
/// the text followed by the picture's name, never by reference.
/// </summary>
[Serializable]
public class TrainingSetUnit : IEquatable<TrainingSetUnit>, IDataTransferObject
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

    public void Unpack(JsonNode? json)
    {
        var obj = DTOUtils.RequireObject(json);
        var newText = DTOUtils.ReadText(obj, "text");
        var newImagePath = DTOUtils.ReadText(obj, "imagePath");
        var newAudioPath = DTOUtils.ReadText(obj, "audioPath");
        var newOmit = DTOUtils.ReadBool(obj, "omitFromSet");
        // Every screen shows the unit's text, so the reading setting applies once here, as the set arrives.
        text = ReadingSettings.Shown(newText);
        imagePath = newImagePath;
        audioPath = newAudioPath;
        omitFromSet = newOmit;
    }

    /// <summary>Loads the picture and sound named by the addresses from the media folder; a missing file leaves none.</summary>
    public void LoadFromResourse() => LoadFromResourse(new SetMedia());

    /// <summary>As <see cref="LoadFromResourse()"/>, sharing the files already decoded for the same set.</summary>
    public void LoadFromResourse(SetMedia media)
    {
        // An empty address means "no media"; a missing one is looked up (and reported) like an absent file.
        if (imagePath != string.Empty) image = media.Sprite(MediaHelper.FileNameFromURL(imagePath));
        if (audioPath != string.Empty) audio = media.Sound(MediaHelper.FileNameFromURL(audioPath));
    }
}
