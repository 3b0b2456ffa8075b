using Tumbleton.Engine;

namespace Corvane.Utils;

/// <summary>In-process publish/subscribe by message type, with a per-frame real-time budget for queued messages.</summary>
public class MessageBus : SingletonMono<MessageBus>
{
    public Dictionary<MessageBusType, List<Action<Message>>> listeners = new(50);
    public Queue<Message> normalMSGs = new(25);
    public float lastBreakTime;
    public float MAX_FRAME_TIME = 1f / 60f;
    public static bool isInitialize;
    public bool isInit;

    /// <summary>Starts dispatching; messages queued before this are dropped.</summary>
    public void Initialize()
    {
        normalMSGs = new Queue<Message>(25);
        isInit = true;
    }

    public void Subscribe(MessageBusType type, Action<Message> handler)
    {
        if (!listeners.TryGetValue(type, out var list))
        {
            list = new List<Action<Message>>(20);
            listeners[type] = list;
        }

        list.Add(handler);
    }

    public void Unsubscribe(MessageBusType type, Action<Message> handler)
    {
        if (listeners.TryGetValue(type, out var list))
        {
            list.Remove(handler);
        }
    }

    /// <summary>Dispatches now when <paramref name="immidiately"/> is set, else queues for the frame loop.</summary>
    public void SendMessage(Message message, bool immidiately)
    {
        if (immidiately)
        {
            Dispatch(message);
        }
        else
        {
            normalMSGs.Enqueue(message);
        }
    }

    public static void Annouce(Message message) => Instance.SendMessage(message, false);

    public static void AnnouceHighPriorityMessage(Message message) => Instance.Dispatch(message);

    protected override void Start() => Initialize();

    protected override void Update()
    {
        if (!isInit || normalMSGs.Count == 0)
        {
            return;
        }

        lastBreakTime = Time.RealtimeSinceStartup;
        // the budget is checked before each message, so at least one goes out per frame
        while (normalMSGs.Count > 0 && Time.RealtimeSinceStartup - lastBreakTime < MAX_FRAME_TIME)
        {
            Dispatch(normalMSGs.Dequeue());
        }
    }

    private void Dispatch(Message message)
    {
        if (!listeners.TryGetValue(message.messageType, out var list))
        {
            return;
        }

        // the length is re-read every step: handlers added during the walk are called in it too
        for (int i = 0; i < list.Count; i++)
        {
            list[i]?.Invoke(message);
        }
    }
}
