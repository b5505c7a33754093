using System.Diagnostics.CodeAnalysis;

namespace Template.Scripts.DI;

// The marks are read at build time by the injection generator, which writes each marked class's wiring;
// nothing inspects them at run time. Short names are the point, hence no Attribute suffix.
#pragma warning disable CA1710

/// <summary>Take the first injectable of the scene whose class is exactly the field's declared class.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class In : Attribute
{
}

/// <summary>Take the component of the field's kind on the component's own scene object (an array takes all of them).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class Get : Attribute
{
}

/// <summary>Take the component of the field's kind on the component's scene object or any descendant.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GetChild : Attribute
{
}

/// <summary>Take an active object of the field's kind found anywhere in the loaded scene, searched at each wiring.</summary>
[AttributeUsage(AttributeTargets.Field)]
[SuppressMessage("Naming", "CA1716", Justification = "The mark's name is fixed.")]
public sealed class Find : Attribute
{
}

/// <summary>Subscribe this one-parameter method, with the component as owner, to the signal type of its parameter.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class Sub : Attribute
{
}

#pragma warning restore CA1710
