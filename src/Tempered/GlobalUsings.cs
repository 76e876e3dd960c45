global using Tempered.Engine;
global using Object = Tempered.Engine.Object;
// The game's subsystems reach each other through their component singletons; every file sees every
// subsystem's namespace, so a component can name another without a list of usings.
global using Tempered.Game;
global using Tempered.Game.Cameras;
global using Tempered.Game.Controls;
global using Tempered.Game.Duel;
global using Tempered.Game.Economy;
global using Tempered.Game.Forge;
global using Tempered.Game.Fruit;
global using Tempered.Game.Leaderboard;
global using Tempered.Game.Audio;
