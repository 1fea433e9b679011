namespace BingoHall.Game.Tests.Data;

/// <summary>Records the data layer's messages (coins, diamonds, powers, VIP, round state) as the bus delivers them.</summary>
public sealed class MessageProbe : Component
{
    List<(int id, object? payload)>? _sink;

    public static MessageProbe Attach(List<(int id, object? payload)> sink)
    {
        var probe = new GameObject("MessageProbe").AddComponent<MessageProbe>();
        probe._sink = sink;
        MessageManger.Instance.AddEvent<MessageProbe>(probe);
        return probe;
    }

    [InnerMsgHander(new[] { ProjectMessage.CoinCountChange, ProjectMessage.DiamonCountChange, ProjectMessage.PowerDataChange,
        ProjectMessage.OnVipLevelChange, ProjectMessage.OnGameMainStateChange })]
    void OnMessage(int id, object? message) => _sink?.Add((id, message));
}
