namespace TavrinDressUp.Platform;

/// <summary>
/// A command line the game cannot make sense of. The message is one line meant for the person
/// who typed it; the caller prints it with the usage line and exits with status 2.
/// </summary>
public sealed class GameOptionsException : Exception
{
    public GameOptionsException(string message)
        : base(message)
    {
    }
}
