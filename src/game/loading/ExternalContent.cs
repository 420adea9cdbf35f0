namespace BorviGame;

/// <summary>The challenge scene loaded at the moment: its scene, content key and match type.</summary>
public sealed record ExternalContent
{
    public string sceneName = "";
    public string contentKey = "";
    public SequenceTypes sequenceType;
    public SequenceMatchingTypes matchType;
}
