namespace Borvi.Engine.Core;

/// <summary>
/// Marks a non-public field of a component as a setting that scene files may set by name.
/// Public fields are authored without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>Keeps a public field out of scene files (run state that happens to be public).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute { }
