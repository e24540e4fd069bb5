namespace TavrinDressUp.StageScene;

/// <summary>One step of the scene's script: something done once, then frames until it has taken effect.</summary>
public sealed record SceneStep(string Name, Action Begin, Func<bool> IsDone);
