using System.Collections;

namespace DerirIvav;

/// <summary>Puts a match object back to its pre-match state; the director runs the routine to its end.</summary>
public interface IDirectorReset
{
    IEnumerator DirectorReset();
}
