// Raylib-cs calls are written Rl.Name throughout the window backend.
global using Rl = Raylib_cs.Raylib;
