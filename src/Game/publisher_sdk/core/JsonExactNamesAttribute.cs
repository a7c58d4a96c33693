namespace Game.PublisherSdk.Core;

/// <summary>
/// Marks a record whose JSON member names are matched exactly when read (letter case counts), for services that send
/// members apart only by case. Every other SDK record is read without regard to case.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class JsonExactNamesAttribute : Attribute;
