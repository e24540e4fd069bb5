using TavrinDressUp.Engine.Hosting;

namespace TavrinDressUp.Engine.Tests;

public sealed class BindingWarmUpTests
{
    [Fact]
    public void TheWarmUpStillFindsMonoGamesSdlAndGlBindings()
    {
        // The warm-up looks the binding classes up by name; a MonoGame that renamed them would
        // silently make it do nothing, and the window would open slower again.
        Assert.InRange(BindingWarmUp.ReadyBindings(), 150, 2000);
    }
}
