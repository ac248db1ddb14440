using Vornish.Engine;

namespace QMModel;

/// <summary>
/// Base of the two scene controllers: turns the engine's calls into the controller's hooks and
/// holds back <see cref="Process"/> until <see cref="Initialize"/> has run.
/// </summary>
public abstract class SceneBase : Component
{
    public bool mInitFlag;

    public virtual void Process()
    {
    }

    public virtual void LateProcess()
    {
    }

    public virtual void AwakeInitialize()
    {
    }

    public virtual void EnableProcess()
    {
    }

    public virtual void DisableProcess()
    {
    }

    public virtual void Initialize()
    {
    }

    protected override void Awake() => AwakeInitialize();

    protected override void Start()
    {
        Initialize();
        mInitFlag = true;
    }

    protected override void Update()
    {
        if (mInitFlag)
        {
            Process();
        }
    }

    protected override void LateUpdate() => LateProcess();

    protected override void OnEnable() => EnableProcess();

    protected override void OnDisable() => DisableProcess();
}
