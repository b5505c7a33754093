// The framework's namespaces are used by nearly every game class.
global using Template.Scripts.DI;
global using Template.Scripts.Pools;
global using Template.Scripts.Signal;
global using Template.Scripts.Utils;
