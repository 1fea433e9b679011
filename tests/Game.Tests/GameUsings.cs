// The game's folders, one namespace each.
global using BingoHall.Game;
global using BingoHall.Game.ClientServerLib;
global using BingoHall.Game.Foundation;
global using BingoHall.Game.ClientServerCodes;
global using BingoHall.Game.Data;
global using BingoHall.Game.UI;
global using BingoHall.Game.Net;
global using BingoHall.Game.Services;
global using BingoHall.Game.Shell;
global using BingoHall.Game.Games.Common;
global using BingoHall.Game.Games.Bingo90;
global using BingoHall.Game.Games.Keno;
global using BingoHall.Game.Games.Lottery;
global using BingoHall.Game.Legacy;
