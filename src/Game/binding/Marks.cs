namespace Mvvm;

/// <summary>A method, field or property published as a bindable value under <see cref="Name"/> (none: the member's own name).</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MvvmAttribute : Attribute
{
    public MvvmAttribute(string? name = null, string? help = null, string? hint = null)
    {
        Name = name;
        Help = help;
        Hint = hint;
    }

    public string? Name { get; }
    public string? Help { get; }
    public string? Hint { get; }
}

/// <summary>A field or property whose bindable value is kept in the preference store under its name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MvvmStorageAttribute(object? defaultValue) : Attribute
{
    public object? defaultValue { get; } = defaultValue;
}

/// <summary>A static function (view model, object, text) that handles an object-name attribute.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MvvmAttrAttribute : Attribute
{
    public MvvmAttrAttribute(string? name = null, string? help = null, string? hint = null)
    {
        Name = name;
        Help = help;
        Hint = hint;
    }

    public string? Name { get; }
    public string? Help { get; }
    public string? Hint { get; }
}

/// <summary>A static function (object, value) usable as a binding keyword in object names.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MvvmAssignment : Attribute
{
    public MvvmAssignment(string? name = null, string? help = null, string? hint = null)
    {
        Name = name;
        Help = help;
        Hint = hint;
    }

    public string? Name { get; }
    public string? Help { get; }
    public string? Hint { get; }
}
