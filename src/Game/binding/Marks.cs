namespace Mvvm;

/// <summary>What every published mark carries: the name it is published under (none: the member's own name),
/// a line of help and a hint for the command line.</summary>
public abstract class MvvmMark(string? name, string? help, string? hint) : Attribute
{
    public string? Name { get; } = name;
    public string? Help { get; } = help;
    public string? Hint { get; } = hint;
}

/// <summary>A method, field or property published as a bindable value under <see cref="Name"/> (none: the member's own name).</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MvvmAttribute(string? name = null, string? help = null, string? hint = null) : MvvmMark(name, help, hint);

/// <summary>A field or property whose bindable value is kept in the preference store under its name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MvvmStorageAttribute(object? defaultValue) : Attribute
{
    public object? defaultValue { get; } = defaultValue;
}

/// <summary>A static function (view model, object, text) that handles an object-name attribute.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MvvmAttrAttribute(string? name = null, string? help = null, string? hint = null) : MvvmMark(name, help, hint);

/// <summary>A static function (object, value) usable as a binding keyword in object names.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MvvmAssignment(string? name = null, string? help = null, string? hint = null) : MvvmMark(name, help, hint);
