#!/bin/sh
# Starts Zenthor from wherever its folders were unpacked or installed: this script lives in
# bin/ and the program in lib/zenthor/ beside it, as under /usr, /usr/local or ~/.local.
here=$(dirname "$(readlink -f "$0")")
exec "$here/../lib/zenthor/zenthor" "$@"
