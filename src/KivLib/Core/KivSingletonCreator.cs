namespace KivLib;

/// <summary>A singleton service that works only between <see cref="Init"/> and <see cref="Uninit"/>.</summary>
public class KivSingletonCreator<T> : KivSingleton<T>
    where T : class, new()
{
    public bool IsInited { get; private set; }

    /// <summary>Runs <see cref="onInit"/>, also when the service is already initialised.</summary>
    public void Init()
    {
        onInit();
        IsInited = true;
    }

    public void Uninit()
    {
        onUninit();
        IsInited = false;
    }

    protected virtual void onInit()
    {
    }

    protected virtual void onUninit()
    {
    }
}
