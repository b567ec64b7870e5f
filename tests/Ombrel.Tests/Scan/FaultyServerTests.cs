using Ombrel.App;
using Ombrel.Tests.Augmentation;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Scan;

/// <summary>The scan screen fetching a code's descriptor from a server that fails in each of its ways.</summary>
[Collection(BoxCollection.Name)]
public sealed class FaultyServerTests(BoxFixture box)
{
    [Theory]
    [InlineData(Fault.Refused, "unreachable", "Serveur injoignable")]
    [InlineData(Fault.NotFound, "not found", "Contenu introuvable")]
    [InlineData(Fault.ServerError, "unreachable", "Serveur injoignable")]
    [InlineData(Fault.GarbageOk, "not found", "Contenu introuvable")]
    [InlineData(Fault.Truncated, "unreachable", "Serveur injoignable")]
    // Over the 1 MB a descriptor may take: the transfer stops there, and it is no descriptor at all.
    [InlineData(Fault.HugeBody, "not found", "Contenu introuvable")]
    [InlineData(Fault.ClosesMidBody, "unreachable", "Serveur injoignable")]
    public void Each_failure_is_said_the_screen_goes_on_and_its_back_button_works(Fault fault, string failure, string message)
    {
        using var server = new FaultServer(fault);
        var s = new ScanSession(box, server: server.Address);
        s.Scan("OMB-texte", () => s.Trigger == LoadState.Failed);
        s.App.Host.RunFrames(30);

        Assert.Single(s.Lines, "load failed: " + failure);
        Assert.Contains(s.App.Host.Labels, l => l.Text == message);
        Assert.Equal("HelloARQRCode", s.App.SceneName);
        Assert.Empty(s.App.Engine.Faults);

        var back = s.App.Host.Buttons.First(b => b.Rect.X == 0 && b.Rect.Y == 0);
        s.App.Host.Tap(back.Rect);
        s.App.Host.RunFrames(2);
        Assert.Equal("Menu", s.App.SceneName);
    }
}
