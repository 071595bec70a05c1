namespace Gainline.Engine;

/// <summary>
/// A plain object held by a component field that a copy of the component must not share with its template,
/// such as an event with listeners. Instantiate puts the object's own copy in the copied field.
/// </summary>
public interface IInstantiateCopy
{
    object CopyForInstance();
}

/// <summary>
/// A plain record held by a component field that refers to objects of the template (a row with its panel and text):
/// its copy takes the copied objects, each reference passed through <c>remap</c>.
/// </summary>
public interface IInstantiateRemap
{
    object CopyForInstance(Func<object?, object?> remap);
}
