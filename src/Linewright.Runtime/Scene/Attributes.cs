namespace Linewright.Runtime.Scene;

/// <summary>Marks a private field as an editor value: templates may set it and clones copy it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute { }

/// <summary>Marks a public field as run-time state: templates never set it and clones start it fresh.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TransientAttribute : Attribute { }
