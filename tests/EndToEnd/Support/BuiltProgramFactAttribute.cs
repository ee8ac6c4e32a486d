namespace EndToEnd.Support;

/// <summary>
/// A test of a program built outside the test run (a published folder, the sample game from the
/// packages): it runs when its environment variable names the program and a window can be opened,
/// and is skipped with the reason otherwise; with the variable set, a missing display fails it.
/// </summary>
public abstract class BuiltProgramFactAttribute(string variable, string howToSetIt) : FactAttribute
{
    public override string? Skip
    {
        get
        {
            if (base.Skip is not null)
                return base.Skip;
            if (PathIn(variable) is null)
                return $"{variable} is not set: {howToSetIt}";
            return WindowEnvironment.Required ? null : WindowEnvironment.MissingDisplayReason();
        }
        set => base.Skip = value;
    }

    /// <summary>The full path the variable names, or null when it is unset or empty.</summary>
    protected static string? PathIn(string variable) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;
}
