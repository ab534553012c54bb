global using Kelvane.Big;
