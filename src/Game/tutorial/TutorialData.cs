namespace Game.Tutorial;

/// <summary>A 2-vector as the tutorial's data file writes it.</summary>
public sealed class TutorialVector
{
    public float x;
    public float y;

    public System.Numerics.Vector2 ToVector2() => new(x, y);
}

/// <summary>One row of a building task list of the second part.</summary>
public sealed class TaskList
{
    /// <summary>The structure's name as the structure data and the shop give it.</summary>
    public string nameBuilding = string.Empty;
    public int currentBuilding;
    public int totalBuilding;
    public bool isFinishBuilding;
}

public sealed class TotalTaskList
{
    public List<TaskList> taskLists = new();
    public bool istaskComplete;
}

/// <summary>The second part's two task lists: list 0 at checkpoint 16, list 1 at checkpoint 19.</summary>
public sealed class TaskListTutorialBigMapStore
{
    public const string AssetPath = "Data/Tutorial/TaskListTutorialBigMap";

    public List<TotalTaskList> taskList = new();

    /// <summary>The lists a new village map is settled with.</summary>
    /// <remarks>The first free map is an outpost, which takes only defenses; the second a farmland, which
    /// takes only resources. Every row is within what a castle of level 2 allows on one map.</remarks>
    public static TaskListTutorialBigMapStore CreateDefault() => new()
    {
        taskList =
        [
            new TotalTaskList { taskLists = [Row("Howitzer", 2), Row("Alleria Fort", 1)] },
            new TotalTaskList { taskLists = [Row("Coin Digger", 1), Row("Coin Storage", 1), Row("Mana Collector", 1), Row("Mana Storage", 1)] },
        ],
    };

    private static TaskList Row(string name, int total) => new() { nameBuilding = name, totalBuilding = total };
}
