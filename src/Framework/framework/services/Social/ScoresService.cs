namespace Nimbara.Social.Services;

/// <summary>A platform's achievements.</summary>
public abstract class ScoresService
{
    /// <summary>The user is signed in with the service.</summary>
    public virtual bool IsAuthenticated => false;

    /// <summary>Starts signing the user in; <paramref name="userInitiated"/> when the user asked for it.</summary>
    public virtual void Authenticate(bool userInitiated)
    {
    }

    /// <summary>The achievement of that name, or none.</summary>
    public abstract Achievement? GetAchievement(string name);

    public abstract class Achievement
    {
        public abstract bool IsComplete { get; }

        /// <summary>Sets the progress to 100 per cent.</summary>
        public abstract void CompleteAchievement();
    }
}
