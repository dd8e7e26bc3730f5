namespace Kiva.Engine.UI.Templates;

/// <summary>Marks a component type that templates may create; <see cref="TemplateTypes.RegisterMarked"/> allows every marked type of an assembly.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateComponentAttribute : Attribute;
