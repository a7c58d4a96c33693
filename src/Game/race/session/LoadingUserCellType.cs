namespace Game.Race.Session;

/// <summary>The kinds of racer cell of the race loading page.</summary>
public enum LoadingUserCellType
{
    None = 0,
    Solo = 1,
    Blue = 2,
    Red = 3,
    Practice = 5,
}
