namespace Termivox;

/// <summary>
/// Marks a static method (public or not) as a command of the debug console. The name defaults to the
/// method's name with its first "COMMAND" (any case) removed; the console lower-cases it.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RegisterCommandAttribute : Attribute
{
    public RegisterCommandAttribute() { }

    public RegisterCommandAttribute(string? command_name) => Name = command_name;

    public string? Name { get; set; }
    public string? Help { get; set; }
    public string? Hint { get; set; }
}
