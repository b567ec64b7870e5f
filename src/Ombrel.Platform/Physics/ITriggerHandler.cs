namespace Ombrel.Platform.Physics;

/// <summary>
/// What a behaviour on a trigger volume's object hears: a body came in, is still inside (once every physics step,
/// the step of its entry included), or left.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(TriggerBody body);

    void OnTriggerStay(TriggerBody body);

    void OnTriggerExit(TriggerBody body);
}
