namespace Kestrel;

/// <summary>Marks an editor-set integer field that holds a sound group index; it has no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class AudioGroupIndexAttribute : Attribute
{
}
