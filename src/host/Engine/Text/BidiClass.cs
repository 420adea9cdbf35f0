namespace Borvi.Engine.Text;

/// <summary>The bidirectional character types of the Unicode Bidirectional Algorithm.</summary>
public enum BidiClass : byte
{
    /// <summary>Left-to-right letter.</summary>
    L,
    /// <summary>Right-to-left letter (Hebrew).</summary>
    R,
    /// <summary>Arabic letter.</summary>
    AL,
    /// <summary>European digit.</summary>
    EN,
    /// <summary>European number separator (plus, minus).</summary>
    ES,
    /// <summary>European number terminator (currency, percent).</summary>
    ET,
    /// <summary>Arabic digit.</summary>
    AN,
    /// <summary>Common number separator (comma, colon, full stop).</summary>
    CS,
    /// <summary>Non-spacing mark (Hebrew points).</summary>
    NSM,
    /// <summary>Boundary neutral (soft hyphen, joiners, controls).</summary>
    BN,
    /// <summary>Paragraph separator.</summary>
    B,
    /// <summary>Segment separator (tab).</summary>
    S,
    /// <summary>White space.</summary>
    WS,
    /// <summary>Other neutral.</summary>
    ON,
    LRE,
    LRO,
    RLE,
    RLO,
    PDF,
    LRI,
    RLI,
    FSI,
    PDI,
}
