using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Shell;

/// <summary>Run settings of the game and its settings file, for the whole run.</summary>
public sealed class GameManager : Behaviour
{
    private static GameManager? instance;

    public static GameManager? Instance => instance;

    public DressUpSettings dressUpSettings = new();

    /// <summary>The desktop has one pointer; a phone could report more touches.</summary>
    public bool multiTouchEnabled;

    public int targetFrameRate = 60;

    public DressUpSettings DressUpSettings => dressUpSettings;

    protected override void Awake() => ServiceGuard.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
