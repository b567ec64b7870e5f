using System.Globalization;
using Ombrel.Platform.Engine;

namespace Ombrel.Navigation;

/// <summary>Opens a scan scene in the background 0.6 s after its own scene starts.</summary>
public class Switch : Behaviour
{
    protected virtual string Target => "HelloARQRCodeWide";

    public override void Start() => StartRoutine(WaitAndPrint());

    private IEnumerable<Wait> WaitAndPrint()
    {
        yield return Wait.Seconds(0.6f);
        Engine.Log.Write("WaitAndPrint " + Engine.Time.SinceStart.ToString(CultureInfo.InvariantCulture));
        Engine.LoadSceneInBackground(Target);
    }
}

/// <summary>The same as <see cref="Switch"/>, towards the portrait scan scene.</summary>
public sealed class Switch2 : Switch
{
    protected override string Target => "HelloARQRCode";
}
