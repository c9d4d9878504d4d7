/*
 * Keeps copies of one template ready for reuse, on top of the slot and index bookkeeping inherited
 * from Pool. The constructor fills the slots, GetElement and FreeElement switch objects on and off
 * around the base calls, and ResizeUp fills just the slots that the base call added. With a null
 * template no objects are made here.
 */
namespace MiravonHome.Frame;

/// <summary>A pool of scene objects made from a template; handed-out objects are active, free ones inactive.</summary>
public class SceneObjectPool : Pool<GameObject>
{
    protected GameObject? m_oTemplate;
    protected Transform? m_Parent;
    protected Action<GameObject>? m_CallBackInit;
    protected bool m_SetActive;

    public SceneObjectPool(GameObject? template, uint size, bool allowResizeUp, bool setActive)
        : this(template, size, allowResizeUp, null, null, setActive) { }

    public SceneObjectPool(GameObject? template, uint size, bool allowResizeUp, Transform? parent, bool setActive)
        : this(template, size, allowResizeUp, parent, null, setActive) { }

    public SceneObjectPool(GameObject? template, uint size, bool allowResizeUp, Transform? parent,
        Action<GameObject>? callBackInit, bool setActive) : base(size, allowResizeUp)
    {
        m_oTemplate = template;
        m_Parent = parent;
        m_CallBackInit = callBackInit;
        m_SetActive = setActive;
        if (template == null) return;
        for (int i = 0; i < size; i++)
        {
            var go = Instantiate(template, parent);
            // A new object starts in the state the caller chose; GetElement and the freeing
            // methods set it afterwards regardless of that choice.
            go.SetActive(setActive);
            SetSlot(i, go);
            callBackInit?.Invoke(go);
        }
    }

    private static GameObject Instantiate(GameObject template, Transform? parent) => EngineObject.Instantiate(template, parent);

    public override GameObject? GetElement()
    {
        var go = base.GetElement();
        // When the base hands out nothing, the null goes on to the caller.
        go?.SetActive(true);
        return go;
    }

    public override void FreeElement(GameObject element)
    {
        element?.SetActive(false);
        base.FreeElement(element!);
    }

    public void FreeAll()
    {
        foreach (var i in m_aiIndexOfBusy)
        {
            m_aoPool[i]?.SetActive(false);
            m_aiIndexOfFree.Add(i);
        }
        // Emptied only after the loop, because removing entries inside it would change the
        // collection being enumerated.
        m_aiIndexOfBusy.Clear();
    }

    public void DestroyAll()
    {
        for (int i = 0; i < m_aoPool.Length; i++) EngineObject.Destroy(m_aoPool[i]);
    }

    public override void ResizeUp()
    {
        Debug.LogWarning("Resizing Pool!");
        // Read before the base call enlarges the array: if the length goes from 4 to 8, the loop
        // fills slots 4 to 7 and leaves the existing objects alone.
        int old = m_aoPool.Length;
        base.ResizeUp();
        if (m_oTemplate == null) return;
        // the added objects are made like the first ones: under the same parent, initialised the same way
        for (int i = old; i < m_aoPool.Length; i++)
        {
            var go = Instantiate(m_oTemplate, m_Parent);
            go.SetActive(m_SetActive);
            SetSlot(i, go);
            m_CallBackInit?.Invoke(go);
        }
    }
}
