// Every namespace of the engine, so that files name types, not folders.
global using TanukiIsland.Engine;
global using TanukiIsland.Engine.Animation;
global using TanukiIsland.Engine.Audio;
global using TanukiIsland.Engine.Core;
global using TanukiIsland.Engine.Particles;
global using TanukiIsland.Engine.Physics;
global using TanukiIsland.Engine.PlatformApi;
global using TanukiIsland.Engine.Render;
global using TanukiIsland.Engine.Runner;
global using TanukiIsland.Engine.Skeletons;
global using TanukiIsland.Engine.Tweening;
global using TanukiIsland.Engine.UI;
