using System.Numerics;

namespace BorviGame;

/// <summary>Something that can go back to where it was saved.</summary>
public interface IRestorePosition
{
    void SavePosition();
    void RestorePosition();
    Vector3 GetInitialPosition();
}
