// The binding's static class shares its name with this assembly's namespace.
global using Rl = Raylib_cs.Raylib;
