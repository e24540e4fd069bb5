using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Shell;

/// <summary>The single-instance rule of the long-lived services: the first one lives on, a later copy destroys itself.</summary>
internal static class ServiceGuard
{
    /// <summary>True when <paramref name="candidate"/> became the instance; false when it was destroyed as a copy.</summary>
    public static bool Claim<T>(ref T? instance, T candidate) where T : Behaviour
    {
        if (instance != null && instance != candidate && !instance.GameObject.IsDestroyed && instance.Runtime == candidate.Runtime)
        {
            candidate.GameObject.Destroy();
            return false;
        }
        instance = candidate;
        candidate.Runtime.Scenes.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }
}
