namespace TavrinDressUp.Tests.Support;

/// <summary>Sets environment variables for one test and puts the old values back afterwards.</summary>
public sealed class EnvironmentScope : IDisposable
{
    private readonly Dictionary<string, string?> hashtableSaved = new(StringComparer.Ordinal);

    /// <summary>Sets a variable; null removes it.</summary>
    public EnvironmentScope Set(string name, string? value)
    {
        hashtableSaved.TryAdd(name, Environment.GetEnvironmentVariable(name));
        Environment.SetEnvironmentVariable(name, value);
        return this;
    }

    public void Dispose()
    {
        foreach ((string name, string? value) in hashtableSaved)
        {
            Environment.SetEnvironmentVariable(name, value);
        }
    }
}
