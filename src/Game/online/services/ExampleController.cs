/*
 * Keeps one save record in a single surviving component. Awake claims the static slot or destroys
 * the newcomer, Start loads only in the instance that holds the slot, and Load and Save hand the
 * record by reference to the base class's overloads.
 */
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The sample of <see cref="BaseSaveDataController{T}"/>: one small record, loaded when it starts.</summary>
public sealed class ExampleController : BaseSaveDataController<ExampleController.SaveDataStructure>
{
    [SavedRecord]
    public sealed class SaveDataStructure : BaseSaveDataController.BaseSaveDataStructure
    {
        public bool TestBool;
        public int TestInt;
        public float TestFloat;
    }

    private static ExampleController? s_instance;
    private SaveDataStructure? _saveData;

    public static ExampleController? Instance => s_instance.IsAlive() ? s_instance : null;

    public SaveDataStructure SaveData => _saveData ??= new SaveDataStructure();

    protected override void Awake()
    {
        if (!SingletonSlot.Claim(ref s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        _saveData ??= new SaveDataStructure();
    }

    protected override void Start()
    {
        if (ReferenceEquals(s_instance, this)) Load();
    }

    public void Load()
    {
        // A property can't be passed by ref, so a local carries the record and the field then
        // takes whatever the load left in it.
        var data = SaveData;
        Load(ref data);
        _saveData = data;
    }

    public void Save()
    {
        var data = SaveData;
        Save(ref data);
    }
}
