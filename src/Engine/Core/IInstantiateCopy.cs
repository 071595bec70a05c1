namespace Gainline.Engine;

/// <summary>
/// A plain object held by a component field that a copy of the component must not share with its template,
/// such as an event with listeners. Instantiate puts the object's own copy in the copied field.
/// </summary>
public interface IInstantiateCopy
{
    object CopyForInstance();
}
