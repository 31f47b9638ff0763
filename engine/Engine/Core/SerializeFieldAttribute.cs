namespace Engine.Core;

/// <summary>
/// Marks a non-public field, or a property with a setter, that templates and records set.
/// Public fields need no mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute { }
