namespace Borvi.Engine.Animation;

/// <summary>
/// A component that hears every animation event of its object (through the animator's events) rather than by
/// operation name, so the scene check takes any event of that object as received.
/// </summary>
public interface IAnimationEventListener;
