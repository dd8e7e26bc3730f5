using System.Globalization;
using Kiva.Engine;
using Observers;

namespace Network;

public sealed partial class WebSocketManager
{
    /// <summary>
    /// One received message, on the receive thread: read the frame and publish it under its id's name. A frame
    /// the reader drops is logged and the connection stays open; an observer that throws loses only that frame.
    /// </summary>
    private void OnBinary(BattleSocket sender, byte[] message)
    {
        if (sender != _client) return;
        if (_reader.Read(message).Frame is not { } frame) return;
        var h = frame.Header;
        Debugger.Log("读取msgId: " + h.MessageId.ToString(CultureInfo.InvariantCulture));
        Debugger.Log(string.Create(CultureInfo.InvariantCulture,
            $"打印socket获取内容; 消息长度: {h.TotalLength}, gameId: {h.GameId}, msgId: {h.MessageId}, seqId: {h.Sequence}, code: {h.Code}, 消息体长度: {frame.Body.Length}监听:{frame.Name}"));
        try
        {
            Facade.Instance?.SendNotification(frame.Name, frame.OpenBody());
        }
        catch (Exception e)
        {
            Log.Error($"an observer of {frame.Name} failed, the frame is dropped: {e.GetType().Name}: {e.Message}");
        }
    }
}
