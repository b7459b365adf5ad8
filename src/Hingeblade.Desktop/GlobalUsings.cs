global using Hingeblade.Engine;
