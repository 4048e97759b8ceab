namespace Kiro;

/// <summary>One side of a running transition: the screen, its type and how far it got.</summary>
public struct TransitionState
{
    public TransitionType m_type;
    public ViewController? m_view;
    public bool start;
    public bool end;
    /// <summary>The manager's own hook still holds this state.</summary>
    public bool managerWait;

    public readonly ViewController? view => m_view;
    public readonly TransitionType type => m_type;
    public readonly bool IsEmpty => m_view == null;

    public bool SetTransition(TransitionType tp, ViewController? vc)
    {
        m_type = tp;
        m_view = vc;
        start = false;
        end = false;
        return vc != null;
    }

    public void Clear()
    {
        m_view = null;
        start = false;
        end = false;
        managerWait = false;
    }
}
