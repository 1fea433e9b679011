// The mark of a network-message handler by its API code.
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Net;

public class ApiMsgHandlerAttribute : HandlerAttribute
{
    public ApiMsgHandlerAttribute(int code) => Codes.Add(code);
}
