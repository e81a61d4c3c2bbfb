namespace Kelvane.Modules.Utilities;

/// <summary>Marks a field that an inspector shows without letting it be edited. Nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ShowOnlyAttribute : Attribute;
