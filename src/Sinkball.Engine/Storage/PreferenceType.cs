namespace Sinkball.Engine.Storage;

/// <summary>Type tag stored beside each value, so a read of another type can tell it apart.</summary>
internal enum PreferenceType
{
    Int = 1,
    Float = 2,
    String = 3,
}
