namespace Velmot.Engine.Animation;

/// <summary>A call raised when a clip's time passes <see cref="Time"/>: the method <see cref="FunctionName"/> of a component on the animator's object.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
